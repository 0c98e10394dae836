using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Engine.Tests.UI;

/// <summary>Records the interface's quads without allocating (fixed capacity).</summary>
public sealed class RecordingPainter : IUiPainter
{
    public struct Q { public Texture? Texture; public Vector2 TL, BL, BR, TR; public Vector2 UvTL, UvBL, UvBR, UvTR; public Color Tint; }
    public readonly Q[] Quads = new Q[8192];
    public int Count;
    public int Clips, MaxClipDepth, Depth;

    public void Clear() { Count = 0; Clips = 0; MaxClipDepth = 0; Depth = 0; }

    public void Quad(Texture? texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight, Color tint)
    {
        if (Count == Quads.Length) return;
        Quads[Count++] = new Q { Texture = texture, TL = topLeft, BL = bottomLeft, BR = bottomRight, TR = topRight,
            UvTL = uvTopLeft, UvBL = uvBottomLeft, UvBR = uvBottomRight, UvTR = uvTopRight, Tint = tint };
    }

    public void PushClip(Rect screenTopLeft) { Clips++; Depth++; MaxClipDepth = Math.Max(MaxClipDepth, Depth); }
    public void PopClip() => Depth--;

    /// <summary>Bounds of everything drawn, screen pixels with a top-left origin.</summary>
    public Rect Bounds()
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < Count; i++)
        {
            var q = Quads[i];
            foreach (var p in new[] { q.TL, q.BL, q.BR, q.TR }) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        }
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>A headless runtime that also runs the Draw phase (into a recording painter), 540 x 960 by default.</summary>
public class UiTestBase : IDisposable
{
    public Runtime Rt { get; }
    public HeadlessPlatform Platform { get; }
    public RecordingPainter Painter { get; } = new();
    public UiSystem Ui { get; }
    private readonly string _dataDir;

    public UiTestBase()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "cake-ui-tests-" + Guid.NewGuid().ToString("N"));
        Platform = new HeadlessPlatform();
        Rt = Runtime.Create(new RuntimeOptions { Platform = Platform, DataDirectory = _dataDir, Seed = 1, DrawWhenHeadless = true });
        Ui = UiSystem.Get(Rt);
        Ui.Painter = Painter;
    }

    public Engine.Input.ScriptedInput Script => Platform.Script;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { Painter.Clear(); Rt.Step(1f / 60f); }
    }

    /// <summary>Runs until the scripted input is used up, then one more frame.</summary>
    public void RunScript() { while (Script.QueuedFrames > 0) Step(); Step(); }

    public Canvas NewCanvas(string name = "Canvas", int sort = 0)
    {
        var c = UiBuilder.Canvas(name, sort);
        c.MatchWidthOrHeight = 0.5f;
        return c;
    }

    /// <summary>A plain image placed by centre (canvas units from the canvas's lower left) and size.</summary>
    public static Image Box(Transform parent, string name, Vector2 center, Vector2 size, bool raycast = true)
    {
        var img = UiBuilder.Image(parent, name, null, Color.White, size);
        img.RectTransform.Place(Vector2.Zero, size, center, new Vector2(0.5f, 0.5f));
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>Canvas units (origin bottom left) to screen pixels at the default 540 x 960 view (scale 0.5).</summary>
    public static Vector2 Px(float x, float y) => new(x * 0.5f, y * 0.5f);

    public virtual void Dispose()
    {
        Runtime.DestroyCurrent();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
