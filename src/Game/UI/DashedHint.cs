using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// A dashed outline around the area to fill, traced from the fill mask (fully red pixels are inside). It
/// glows every 4 s (lighter, back, darker, back); a finger on the screen keeps it at its normal colour and
/// lifting the finger restarts the cycle from its beginning.
/// </summary>
public class DashedHint : Behaviour
{
    public const float PixelsPerUnit = 1024f;
    public const float Cycle = 4f;
    public const float Step = 0.5f;
    /// <summary>Longest outline kept; longer traces are thinned evenly.</summary>
    public const int MaxPoints = 512;

    public LineRenderer? lineRenderer;
    public Color normalColor = Color.FromHex("FFFFFF");
    public Color brightColor = Color.FromHex("FFFFFF");
    public Sequence idleTween;

    private bool _wasDown;

    public bool Glowing => idleTween.IsActive();

    protected override void Awake()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        lineRenderer?.GameObject.SetActive(false);
    }

    /// <summary>Traces the mask's outline into the line and starts the glow; an empty mask shows nothing.</summary>
    public void CreateDasedHint(Texture2D drawTexture)
    {
        if (lineRenderer == null) return;
        var img = drawTexture.Image;
        var outline = TraceOutline(img);
        if (outline.Count < 3)
        {
            Log.Warning("Dashed hint: the fill mask has no area to outline.");
            return;
        }
        var points = new Vector3[outline.Count];
        var centre = new Vector2(img.Width * 0.5f, img.Height * 0.5f);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = (outline[i] - centre) / PixelsPerUnit;
            points[i] = new Vector3(p.X, p.Y, 0f);
        }
        lineRenderer.SetPositions(points);
        lineRenderer.Loop = true;
        lineRenderer.GameObject.SetActive(true);
        lineRenderer.Color = normalColor;
        StartIdle();
    }

    public void StartIdle()
    {
        if (lineRenderer == null) return;
        var line = lineRenderer;
        var light = Color.Lerp(normalColor, Color.White, 0.5f);
        var dark = Color.Lerp(normalColor, Color.Black, 0.2f);
        idleTween.Kill();
        line.Color = normalColor;
        idleTween = Tween.Sequence()
            .Append(LineColor(line, light))
            .Insert(Step, LineColor(line, normalColor))
            .Insert(Step * 2, LineColor(line, dark))
            .Insert(Step * 3, LineColor(line, normalColor))
            .AppendInterval(Cycle - Step * 4)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(line.GameObject);
    }

    public void StopIdle() => idleTween.Kill();

    private static Tween LineColor(LineRenderer line, Color to) =>
        Tween.To(line, static o => ((LineRenderer)o).Color, static (o, c) => ((LineRenderer)o).Color = c, to, Step);

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        bool down = input.TouchCount > 0 && input.GetTouch(0).Phase is not (Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled);
        if (down && !_wasDown)
        {
            StopIdle();
            if (lineRenderer != null) lineRenderer.Color = normalColor;
        }
        else if (!down && _wasDown && lineRenderer != null && lineRenderer.GameObject.ActiveSelf) StartIdle();
        _wasDown = down;
    }

    /// <summary>
    /// The outer boundary of the biggest inside region (red channel at full), as pixel-corner points in order
    /// (counter-clockwise with y up), thinned to at most <see cref="MaxPoints"/>.
    /// </summary>
    public static List<Vector2> TraceOutline(Engine.Rendering.Image img)
    {
        int w = img.Width, h = img.Height;
        var px = img.Pixels;
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && px[(y * w + x) * 4] == 255;
        // One delegate for the whole walk: passing the local function at each step made a new one every time.
        Func<int, int, bool> inside = Inside;

        // Start on the lowest, leftmost inside pixel: its bottom-left corner is on the outer boundary.
        int sx = -1, sy = -1;
        for (int y = 0; y < h && sx < 0; y++)
            for (int x = 0; x < w; x++)
                if (Inside(x, y)) { sx = x; sy = y; break; }
        var result = new List<Vector2>();
        if (sx < 0) return result;

        // Walk the pixel edges keeping the inside on the left (square tracing over corners).
        int cx = sx, cy = sy, dir = 0; // 0 +x, 1 +y, 2 -x, 3 -y
        int[] dx = { 1, 0, -1, 0 }, dy = { 0, 1, 0, -1 };
        var all = new List<Vector2>();
        int guard = 4 * (w + 1) * (h + 1);
        do
        {
            all.Add(new Vector2(cx, cy));
            // From corner (cx, cy) moving along dir, try turning right, straight, left, back.
            for (int turn = -1; turn <= 2; turn++)
            {
                int d = (dir + turn + 4) % 4;
                if (EdgeHasInsideOnLeft(cx, cy, d, inside)) { dir = d; break; }
            }
            cx += dx[dir]; cy += dy[dir];
        } while ((cx != sx || cy != sy) && --guard > 0);

        int stride = Math.Max(1, (all.Count + MaxPoints - 1) / MaxPoints);
        for (int i = 0; i < all.Count; i += stride) result.Add(all[i]);
        return result;
    }

    // The unit edge leaving corner (x, y) in direction d has an inside pixel on its left and an outside one on its right.
    private static bool EdgeHasInsideOnLeft(int x, int y, int d, Func<int, int, bool> inside) => d switch
    {
        0 => inside(x, y) && !inside(x, y - 1),
        1 => inside(x - 1, y) && !inside(x, y),
        2 => inside(x - 1, y - 1) && !inside(x - 1, y),
        _ => inside(x, y - 1) && !inside(x - 1, y - 1),
    };
}
