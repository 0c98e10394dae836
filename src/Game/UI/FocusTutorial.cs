using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// Darkens everything but one button: a round hole that shrinks onto the target, and four rectangles laid
/// around it every frame. While the hole shrinks everything blocks touches; once it has reached its size
/// the hole lets touches through, so only the focused button can be pressed.
/// </summary>
public class FocusTutorial : Behaviour
{
    public static readonly Vector2 StartSize = new(3000, 3000);
    public static readonly Vector2 FocusSize = new(400, 400);
    public const float FadeIn = 0.5f, Shrink = 1f, FadeOut = 0.4f;
    /// <summary>Side of the four rectangles: enough to cover the view from any hole position.</summary>
    public const float Far = 4400f;

    public RectTransform? circle;
    public RectTransform[] rects = new RectTransform[4];
    public CanvasGroup? canvasGroup;
    public UiImage[] images = Array.Empty<UiImage>();

    private UiImage? _holeImage;
    private Tween _shrink, _fade;

    /// <summary>Only the focused button takes touches now.</summary>
    public bool Open => _holeImage != null && !_holeImage.RaycastTarget;

    protected override void Awake()
    {
        images = new UiImage[rects.Length];
        for (int i = 0; i < rects.Length; i++) images[i] = rects[i]?.GameObject.GetComponent<UiImage>()!;
        _holeImage = circle?.GameObject.GetComponent<UiImage>();
    }

    public void Focus(Transform target)
    {
        GameObject.SetActive(true);
        if (canvasGroup != null)
        {
            _fade.Kill();
            canvasGroup.Alpha = 0f;
            _fade = canvasGroup.TweenAlpha(1f, FadeIn);
        }
        Transform.Position = target.Position;
        if (circle == null) return;
        circle.SizeDelta = StartSize;
        foreach (var img in images) if (img != null) img.RaycastTarget = true;
        if (_holeImage != null) _holeImage.RaycastTarget = true;
        _shrink.Kill();
        _shrink = circle.TweenSizeDelta(FocusSize, Shrink).OnComplete(() =>
        {
            if (_holeImage != null) _holeImage.RaycastTarget = false;
        });
        LayOut();
    }

    public void Hide()
    {
        if (canvasGroup == null) { GameObject.SetActive(false); return; }
        _fade.Kill();
        _fade = canvasGroup.TweenAlpha(0f, FadeOut).OnComplete(() => GameObject.SetActive(false));
    }

    protected override void LateUpdate() => LayOut();

    // The dark area ends exactly at the hole's edge whatever its current size.
    private void LayOut()
    {
        if (circle == null || rects.Length < 4) return;
        var s = circle.SizeDelta;
        Set(rects[0], new Vector2(0, (s.Y + Far) * 0.5f), new Vector2(Far * 2, Far));   // above
        Set(rects[1], new Vector2(0, -(s.Y + Far) * 0.5f), new Vector2(Far * 2, Far));  // below
        Set(rects[2], new Vector2(-(s.X + Far) * 0.5f, 0), new Vector2(Far, s.Y));      // left
        Set(rects[3], new Vector2((s.X + Far) * 0.5f, 0), new Vector2(Far, s.Y));       // right
    }

    private static void Set(RectTransform? r, Vector2 pos, Vector2 size)
    {
        if (r == null) return;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
    }

    /// <summary>A mask in the game's dim plum, built inactive under <paramref name="parent"/>.</summary>
    public static FocusTutorial Create(Transform parent, string name = "FocusTutorial")
    {
        var dim = new Color(0.18f, 0.09f, 0.16f, 0.72f);
        var root = UiBuilder.Node(parent, name, new Vector2(10, 10));
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        root.GameObject.SetActive(false);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var hole = UiBuilder.Image(root.Transform, "Circle", TutorialArt.Hole, dim, StartSize);
        hole.RectTransform.Place(new Vector2(0.5f, 0.5f), StartSize);
        var ring = UiBuilder.Image(hole.Transform, "Ring", SpriteFactory.Ring(256, 10), Color.White.WithAlpha(0.85f));
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(-6, -6, -6, -6);
        var f = root.GameObject.AddComponent<FocusTutorial>();
        f.circle = hole.RectTransform;
        f.canvasGroup = group;
        for (int i = 0; i < 4; i++)
        {
            var r = UiBuilder.Image(root.Transform, "Rect" + i, null, dim);
            r.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10));
            f.rects[i] = r.RectTransform;
        }
        f.images = f.rects.Select(r => r.GameObject.GetComponent<UiImage>()!).ToArray();
        f._holeImage = hole;
        return f;
    }
}
