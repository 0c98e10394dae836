using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>
/// A developer tool (<c>--tool level-preview</c>, or <c>level-preview-vip</c> for the VIP levels): every level in
/// play order is built finished (a step a frame, as the bakery builds its orders) and pictured from its preview pose, into the data folder's
/// "Preview" folder as Level_NNN.png (VIP levels: the play position before them, then "_VIP"). Quits when done.
/// </summary>
public class LevelPreview : Behaviour
{
    public const string Folder = "Preview";
    public const int Size = 512;

    public bool vip;
    public MeshRenderer? meshRenderer;
    public static int level = 1;

    private Camera? _camera;
    private IReadOnlyList<string> _names = Array.Empty<string>();
    private string _folder = "";
    public int Written { get; private set; }

    /// <summary>The picture's file name for a level (1-based) of the normal or the VIP list.</summary>
    public static string FileName(int level, bool vip)
    {
        if (!vip) return "Level_" + level.ToString("000", CultureInfo.InvariantCulture) + ".png";
        int at = level - 1 < AssetManager.VipLevelIndices.Length ? AssetManager.VipLevelIndices[level - 1] - 1 : level;
        return "Level_" + at.ToString("000", CultureInfo.InvariantCulture) + "_VIP.png";
    }

    protected override void Start()
    {
        level = 1;
        _names = vip ? AssetManager.VipLevelNames : AssetManager.LevelList;
        _folder = Path.Combine(Runtime.Current.DataFolder.Path, Folder);
        try { Directory.CreateDirectory(_folder); } catch (IOException e) { Log.Error($"Level preview: {e.Message}"); }
        PlayContent.Ensure(Runtime.Current);
        PipingContent.Ensure(Runtime.Current);
        FillContent.Ensure(Runtime.Current);

        var camGo = new GameObject("PreviewCamera", Transform);
        _camera = camGo.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.CullingMask = (1 << Gameplay.LayerPreview) | (1 << Gameplay.LayerDisk);
        _camera.DrawShadows = false;
        camGo.SetActive(false);
        var sun = new GameObject("Light", Transform).AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(-50f, -30f, 0f);
        sun.Color = Color.FromHex("FFF6EA");
        sun.Intensity = 0.8f;
        sun.Ambient = new Color(0.5f, 0.47f, 0.5f);
        meshRenderer ??= MeshRenderer.Create("Table", MeshFactory.Cylinder(8f, 0.1f, 64), Material.Create("Lit", Color.White), Transform);
    }

    private bool _started;

    protected override void Update()
    {
        if (_started) return;
        _started = true;
        StartCoroutine(CaptureAll());
    }

    // Built as the bakery builds its orders, a step a frame, so the pictures show what the customers ask for.
    private IEnumerator CaptureAll()
    {
        for (level = 1; level - 1 < _names.Count; level++)
        {
            string name = _names[level - 1];
            var template = Resources.LoadTemplate(AssetManager.LevelPath(name));
            if (template == null) { Log.Error($"Level preview: {(vip ? "VIP " : "Level ")}{level} ('{name}') is not in this build."); continue; }
            var pictures = PlayPictures.Current;
            Level? built = null;
            yield return pictures.BuildPreviewLevelOverFrames(template, Transform, l => built = l);
            if (built != null) Capture(level, built);
        }
        Log.Info($"Level preview: {Written} picture(s) in {_folder}");
        Runtime.Current.Quit(0);
    }

    private void Capture(int n, Level built)
    {
        var pictures = PlayPictures.Current;
        try
        {
            if (meshRenderer != null) meshRenderer.Material.Color = built.backgroundColor;
            var rt = pictures.RenderPreview(built, _camera, Size, meshRenderer);
            if (rt != null && Graphics.IsAvailable)
            {
                rt.SavePng(Path.Combine(_folder, FileName(n, vip)));
                Written++;
            }
            rt?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"Level preview: {(vip ? "VIP " : "Level ")}{n} ('{built.Name}'): {e.Message}");
        }
        GameObject.Destroy(built.GameObject);
        pictures.PreviewLevel = null;
    }
}
