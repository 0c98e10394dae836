using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>
/// A developer tool (<c>--tool level-preview</c>, or <c>level-preview-vip</c> for the VIP levels): every level in
/// play order is built finished and pictured from its preview pose, one a frame, into the data folder's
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

    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        if (level - 1 >= _names.Count)
        {
            _done = true;
            Log.Info($"Level preview: {Written} picture(s) in {_folder}");
            Runtime.Current.Quit(0);
            return;
        }
        Capture(level, _names[level - 1]);
        level += 1;
    }

    private void Capture(int n, string name)
    {
        try
        {
            var template = Resources.LoadTemplate(AssetManager.LevelPath(name));
            if (template == null) { Log.Error($"Level preview: {(vip ? "VIP " : "Level ")}{n} ('{name}') is not in this build."); return; }
            var pictures = PlayPictures.Current;
            var built = pictures.BuildPreviewLevel(template, Transform);
            if (built == null) return;
            if (meshRenderer != null) meshRenderer.Material.Color = built.backgroundColor;
            var rt = pictures.RenderPreview(built, _camera, Size, meshRenderer);
            if (rt != null && Graphics.IsAvailable)
            {
                rt.SavePng(Path.Combine(_folder, FileName(n, vip)));
                Written++;
            }
            rt?.Dispose();
            GameObject.Destroy(built.GameObject);
            pictures.PreviewLevel = null;
        }
        catch (Exception e)
        {
            Log.Error($"Level preview: {(vip ? "VIP " : "Level ")}{n} ('{name}'): {e.Message}");
        }
    }
}
