using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The pictures of a play: the target (<see cref="Correct"/>, with the level it shows), the player's cake
/// (<see cref="Result"/>) and the finished preview copy of the level they are rendered from. One set per runtime:
/// they outlive the gameplay scene, so the result, delivery and gallery screens read them. Also renders a level
/// into a square picture from its preview pose, with the stand and the shadows set up for it.
/// </summary>
public sealed class PlayPictures
{
    private RenderTexture? _correct;
    private string? _correctFor;
    private bool _savedShadows;

    /// <summary>The running game's pictures.</summary>
    public static PlayPictures Current => Runtime.Current.GetOrAddService(_ => new PlayPictures());

    /// <summary>The target picture. Set alone it counts for whichever level is played next.</summary>
    public RenderTexture? Correct
    {
        get => _correct;
        set { _correct = value; _correctFor = null; }
    }

    public RenderTexture? Result { get; set; }

    /// <summary>The finished copy of the level the target is rendered from.</summary>
    public Level? PreviewLevel { get; set; }

    /// <summary>The target picture together with the level it shows; a picture kept from another level is
    /// rendered again rather than shown as the target.</summary>
    public void SetCorrect(RenderTexture? texture, string levelName)
    {
        _correct = texture;
        _correctFor = levelName;
    }

    public bool HasCorrectFor(string levelName) => _correct != null && (_correctFor == null || _correctFor == levelName);

    /// <summary>A copy of the template under <paramref name="parent"/>, initialised with its finished look on the
    /// preview layer; it becomes <see cref="PreviewLevel"/> (the previous one goes).</summary>
    public Level? BuildPreviewLevel(Template template, Transform? parent)
    {
        var level = StartPreviewCopy(template, parent);
        if (level == null) return null;
        level.Init(true);
        return Adopt(level);
    }

    /// <summary>Frames the steps' off-thread work has before the set-up waits for it: a fill mask takes 2-25 ms alone,
    /// several times that when the machine is busy; the order is no later for it, as the customer walks in anyway.</summary>
    public const int PrepareFrames = 8;

    /// <summary>The copy <see cref="BuildPreviewLevelOverFrames"/> is still building, else null. It is not the
    /// preview yet: nothing may show or play it.</summary>
    public Level? Building { get; private set; }

    /// <summary>
    /// <see cref="BuildPreviewLevel"/> spread over frames, so no frame carries the whole level: the copy and its
    /// first step's finished look are made at once, then one step a frame. Between frames the copy is switched
    /// off, so none of it runs, moves or draws half done. <paramref name="built"/> receives the finished level
    /// (active, as <see cref="BuildPreviewLevel"/> leaves it) or null; a build abandoned meanwhile
    /// (<see cref="AbandonBuilding"/>, or another build) ends without calling it.
    /// </summary>
    public IEnumerator BuildPreviewLevelOverFrames(Template template, Transform? parent, Action<Level?> built)
    {
        var level = StartPreviewCopy(template, parent);
        if (level == null) { built(null); yield break; }
        Building = level;
        var go = level.GameObject;
        // The worker gets a fixed number of frames, not "until done", so a run at a fixed time step (headless,
        // tests) stays the same frame for frame; whatever is left then is waited for.
        var prepared = PrepareOffThread(level);
        for (int i = 0; i < PrepareFrames && !ReferenceEquals(prepared, Task.CompletedTask); i++)
        {
            go.SetActive(false);
            yield return null;
            if (!ReferenceEquals(Building, level) || !go.IsAlive()) yield break;
            go.SetActive(true);
        }
        prepared.Wait();
        using (var steps = level.InitPreviewSteps().GetEnumerator())
        {
            while (true)
            {
                bool more;
                try { more = steps.MoveNext(); }
                catch (Exception e)
                {
                    // A step that cannot make its look must not leave the caller waiting for ever.
                    Log.Exception(e, $"Level '{go.Name}': its finished look could not be made");
                    AbandonBuilding();
                    built(null);
                    yield break;
                }
                if (!more) break;
                go.SetActive(false);
                yield return null;
                if (!ReferenceEquals(Building, level) || !go.IsAlive()) yield break;
                go.SetActive(true);
            }
        }
        Building = null;
        built(Adopt(level));
    }

    // The steps' pure computation, on a worker thread while the frames go on. A failure there is left for the
    // step's own set-up to meet again on the main thread, where it is reported.
    private static Task PrepareOffThread(Level level)
    {
        List<IPreparedOffThread>? work = null;
        foreach (var step in level.GameObject.GetComponentsInChildren<DecorationStep>(true))
            if (step is IPreparedOffThread p) (work ??= new()).Add(p);
        if (work == null) return Task.CompletedTask;
        return Task.Run(() =>
        {
            foreach (var p in work)
            {
                try { p.PrepareOffThread(); }
                catch (Exception) { }
            }
        });
    }

    /// <summary>Destroys the copy still being built, if any (its screen closed before it was done).</summary>
    public void AbandonBuilding()
    {
        var building = Building;
        Building = null;
        if (building.IsAlive()) GameObject.Destroy(building!.GameObject);
    }

    private Level? StartPreviewCopy(Template template, Transform? parent)
    {
        AbandonBuilding();
        var go = template.Instantiate(parent);
        var level = go.GetComponent<Level>();
        if (level == null) { Log.Error($"Level template '{template.Name}' has no Level."); GameObject.Destroy(go); return null; }
        go.Name = Gameplay.LevelName(template);
        go.SetLayerRecursively(Gameplay.LayerPreview);
        return level;
    }

    private Level Adopt(Level level)
    {
        if (PreviewLevel.IsAlive()) GameObject.Destroy(PreviewLevel!.GameObject);
        FinishedLevel.Shed(level.GameObject);
        PreviewLevel = level;
        Graphics.ShadowsEnabled = false;
        return level;
    }

    /// <summary>Level and stand on the preview layer, the camera framed on the level, shadows off (kept to restore).</summary>
    public void SetupForPreview(Level level, Camera cam, MeshRenderer? table)
    {
        level.GameObject.SetLayerRecursively(Gameplay.LayerPreview);
        cam.OrthographicSize = level.previewCameraSize + 0.2f;
        cam.BackgroundColor = level.diskColor;
        if (table != null)
        {
            table.Material.Color = level.diskColor;
            table.GameObject.Layer = Gameplay.LayerPreview;
            table.Transform.LocalPosition = Vector3.Zero;
        }
        _savedShadows = Graphics.ShadowsEnabled;
        Graphics.ShadowsEnabled = false;
    }

    /// <summary>Undoes <see cref="SetupForPreview"/> for the table and the shadows.</summary>
    public void ResetAfterPreview(Level level, MeshRenderer? table)
    {
        Graphics.ShadowsEnabled = _savedShadows;
        if (table != null)
        {
            table.Material.Color = level.backgroundColor;
            table.GameObject.Layer = Gameplay.LayerPlay;
            table.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        }
    }

    /// <summary>Renders <paramref name="cam"/> once into a new square picture, from <paramref name="pose"/> when given.</summary>
    public static RenderTexture RenderTexture2D(Camera cam, int size, Transform? pose)
    {
        if (pose != null)
        {
            cam.Transform.Position = pose.Position + new Vector3(0f, 0f, 0.1f);
            cam.Transform.Rotation = pose.Rotation;
        }
        cam.GameObject.SetActive(true);
        var rt = new RenderTexture(size, size, TextureFormat.Rgba8, depth: true, FilterMode.Bilinear, WrapMode.Repeat) { Name = "preview" };
        cam.TargetTexture = rt;
        if (Graphics.IsAvailable) cam.Render();
        cam.TargetTexture = null;
        cam.GameObject.SetActive(false);
        return rt;
    }

    /// <summary>Renders a finished level into a new square picture from its preview pose.</summary>
    public RenderTexture? RenderPreview(Level level, Camera? cam, int size, MeshRenderer? table)
    {
        if (cam == null) return null;
        SetupForPreview(level, cam, table);
        var rt = RenderTexture2D(cam, size, level.previewCameraTransform);
        ResetAfterPreview(level, table);
        return rt;
    }

    /// <summary>A readable copy of a render texture (its pixels read back once).</summary>
    public static Texture2D ToTexture2D(RenderTexture texture)
    {
        var img = Graphics.IsAvailable ? texture.ReadPixels() : new Engine.Rendering.Image(texture.Width, texture.Height);
        return new Texture2D(img) { Name = texture.Name };
    }

    /// <summary>
    /// The photo's pictures: the player's cake from the photo camera becomes <see cref="Result"/>; then the preview
    /// copy stands in for the level at the same place and <paramref name="resultCamera"/>, from the photo camera's
    /// pose, renders the target seen from the same angle into <see cref="Correct"/>. <paramref name="onPreviewLayer"/>
    /// moves the play's own objects (table, stand, tools, backdrop) to the preview layer and back.
    /// </summary>
    public void RenderPhoto(Camera cam, Camera? resultCamera, Level? level, int size, Action<bool> onPreviewLayer)
    {
        cam.FieldOfView = 40f;
        if (resultCamera != null) resultCamera.FieldOfView = 40f;
        Result = RenderTexture2D(cam, size, null);
        var preview = PreviewLevel;
        if (resultCamera == null || level == null || !preview.IsAlive()) return;
        onPreviewLayer(true);
        level.GameObject.SetActive(false);
        var pt = preview!.Transform;
        // The copy stands in for the level only for this picture; it is kept with the catalogue for replays.
        var keptUnder = pt.Parent;
        pt.SetParent(level.Transform.Parent, false);
        pt.SetLocalPositionAndRotation(level.Transform.LocalPosition, level.Transform.LocalRotation);
        preview.GameObject.SetLayerRecursively(Gameplay.LayerPreview);
        preview.GameObject.SetActive(true);
        resultCamera.Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
        SetCorrect(RenderTexture2D(resultCamera, size, null), level.Name);
        level.GameObject.SetActive(true);
        preview.GameObject.SetActive(false);
        pt.SetParent(keptUnder, false);
        onPreviewLayer(false);
    }
}
