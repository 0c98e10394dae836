using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Image = Engine.UI.Image;
using PixelImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// The photo step's screen: a camera viewfinder (corner marks, thirds grid and a dimmed border) drawn exactly
/// round the square the picture will hold, a caption, the drag hint, and the white shutter flash above
/// everything. One per gameplay controller, made on first use.
/// </summary>
public sealed class PhotoViewfinder : Behaviour
{
    public const int FrameSortOrder = 5, FlashSortOrder = 60;
    public const float PictureFieldOfView = 40f;
    private const float Corner = 120f, CornerThickness = 12f;

    public Image Flash { get; private set; } = null!;
    public GameObject Frame { get; private set; } = null!;
    public GameObject Hint { get; private set; } = null!;
    public bool TutorialShown => Hint.ActiveSelf;

    private Canvas _canvas = null!;
    private RectTransform _square = null!, _caption = null!, _hintRt = null!;
    private readonly RectTransform[] _shade = new RectTransform[4];
    private Camera? _cam;
    private Vector2 _laidOutFor;
    private float _laidOutFov;
    private Tween _hintPulse;

    /// <summary>The viewfinder under <paramref name="host"/> (the play controller), made the first time it is asked for.</summary>
    public static PhotoViewfinder For(Transform host)
    {
        var existing = host.GameObject.GetComponentInChildren<PhotoViewfinder>(true);
        if (existing != null) return existing;
        var go = new GameObject("PhotoViewfinder", host);
        var v = go.AddComponent<PhotoViewfinder>();
        v.Build();
        return v;
    }

    /// <summary>Makes the viewfinder and the shutter's pictures ahead of the photo step (while the level loads), so
    /// starting the step builds nothing in a play frame.</summary>
    public static void Prepare(Transform host)
    {
        For(host);
        CameraIcon();
        ShutterRingSprite();
    }

    private static Sprite ShutterRingSprite() => SpriteFactory.Ring(256, 14f);

    private void Build()
    {
        _canvas = UiBuilder.Canvas("PhotoFrame", FrameSortOrder, Transform);
        Frame = _canvas.GameObject;
        var c = _canvas.Transform;
        // Slightly cool, so the warm table under it darkens to a neutral grey rather than olive.
        var dim = new Color(0.1f, 0.1f, 0.26f, 0.62f);
        for (int i = 0; i < 4; i++)
        {
            var shade = UiBuilder.Image(c, "Shade" + i, null, dim);
            shade.RaycastTarget = false;
            _shade[i] = shade.RectTransform;
        }
        _square = UiBuilder.Node(c, "Square", new Vector2(900, 900));
        _square.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 900));
        var grid = new Color(1f, 1f, 1f, 0.35f);
        for (int i = 1; i <= 2; i++)
        {
            Line(_square.Transform, "GridV" + i, grid, new Vector2(i / 3f, 0f), new Vector2(i / 3f, 1f), new Vector2(3f, 0f));
            Line(_square.Transform, "GridH" + i, grid, new Vector2(0f, i / 3f), new Vector2(1f, i / 3f), new Vector2(0f, 3f));
        }
        var mark = Color.White;
        for (int i = 0; i < 4; i++)
        {
            var a = new Vector2(i % 2, i / 2);
            var corner = UiBuilder.Node(_square.Transform, "Corner" + i, new Vector2(Corner, Corner));
            corner.Place(a, new Vector2(Corner, Corner), Vector2.Zero, a);
            var h = UiBuilder.Image(corner.Transform, "H", SpriteFactory.RoundedRect(6), mark);
            h.RaycastTarget = false;
            h.RectTransform.Place(new Vector2(a.X, a.Y), new Vector2(Corner, CornerThickness), Vector2.Zero, new Vector2(a.X, a.Y));
            UiBuilder.AddShadow(h, 8f, new Vector2(0, -3));
            var v = UiBuilder.Image(corner.Transform, "V", SpriteFactory.RoundedRect(6), mark);
            v.RaycastTarget = false;
            v.RectTransform.Place(new Vector2(a.X, a.Y), new Vector2(CornerThickness, Corner), Vector2.Zero, new Vector2(a.X, a.Y));
        }
        // Focus mark in the middle.
        var focus = UiBuilder.Image(_square.Transform, "Focus", SpriteFactory.Ring(96, 6f), new Color(1, 1, 1, 0.7f), new Vector2(70, 70));
        focus.RaycastTarget = false;
        focus.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 70));

        // Caption above the square: a red "recording" dot and the step's name.
        var T = UiTheme.Default;
        var cap = UiBuilder.Panel(c, "Caption", new Color(1, 1, 1, 0.94f), new Vector2(330, 86), 43);
        cap.RaycastTarget = false;
        _caption = cap.RectTransform;
        _caption.Place(new Vector2(0.5f, 0.5f), new Vector2(330, 86));
        var dot = UiBuilder.Image(cap.Transform, "Rec", SpriteFactory.Circle(64), Color.FromHex("F2545B"), new Vector2(30, 30));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(48, 0), new Vector2(0.5f, 0.5f));
        dot.TweenAlpha(0.25f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetRealtime().SetLink(dot.GameObject);
        var title = UiBuilder.Label(cap.Transform, "Text", "", 40f, T.Text, bold: true).Localized("PHOTO_TITLE");
        title.BestFit = true; title.MaxSize = 40; title.MinSize = 22; title.Wrap = false;
        title.RaycastTarget = false;
        title.RectTransform.Stretch(76, 0, 20, 0);

        // The drag hint (this step's tutorial sign).
        var hint = UiBuilder.Panel(c, "DragHint", new Color(1, 1, 1, 0.94f), new Vector2(640, 92), 46);
        hint.RaycastTarget = false;
        _hintRt = hint.RectTransform;
        _hintRt.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 92));
        for (int i = 0; i < 2; i++)
        {
            var arrow = UiBuilder.Image(hint.Transform, "Arrow" + i, SpriteFactory.Arrow(96), T.Primary, new Vector2(54, 54));
            arrow.RaycastTarget = false;
            arrow.RectTransform.Place(new Vector2(i, 0.5f), new Vector2(54, 54), new Vector2(i == 0 ? 48 : -48, 0), new Vector2(0.5f, 0.5f));
            if (i == 0) arrow.Transform.LocalRotation = MathX.Euler(0, 0, 180f);
        }
        var hintText = UiBuilder.Label(hint.Transform, "Text", "", 38f, T.Text, bold: true).Localized("PHOTO_DRAG_HINT");
        hintText.BestFit = true; hintText.MaxSize = 38; hintText.MinSize = 22;
        hintText.RaycastTarget = false;
        hintText.RectTransform.Stretch(84, 0, 84, 0);
        Hint = hint.GameObject;
        Hint.SetActive(false);

        var flashCanvas = UiBuilder.Canvas("PhotoFlash", FlashSortOrder, Transform);
        Flash = UiBuilder.Image(flashCanvas.Transform, "Flash", null, Color.White);
        Flash.RaycastTarget = false;
        Flash.RectTransform.Stretch();
        Flash.GameObject.SetActive(false);

        Frame.SetActive(false);
    }

    private static void Line(Transform parent, string name, Color color, Vector2 from, Vector2 to, Vector2 thickness)
    {
        var img = UiBuilder.Image(parent, name, null, color);
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.AnchorMin = from;
        rt.AnchorMax = to;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = thickness;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Shows the frame round what <paramref name="cam"/>'s square picture will hold.</summary>
    public void Show(Camera? cam)
    {
        _cam = cam;
        _laidOutFor = default;
        Frame.SetActive(true);
        LayOut();
    }

    public void Hide()
    {
        Frame.SetActive(false);
        _hintPulse.Kill();
    }

    /// <summary>Shows the photo's own drag hint (the play screen's sign talks about decorating, not turning).</summary>
    public void StartTutorial()
    {
        TutorialSign.Instance?.EndTutorial();
        Hint.SetActive(true);
        _hintPulse.Kill();
        Hint.Transform.LocalScale = Vector3.One;
        _hintPulse = Hint.Transform.TweenScale(new Vector3(1.05f, 1.05f, 1f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    public void EndTutorial()
    {
        TutorialSign.Instance?.EndTutorial();
        _hintPulse.Kill();
        Hint.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Frame.ActiveSelf) LayOut();
    }

    /// <summary>Side of the picture's square on a screen <paramref name="screenHeight"/> high, for a camera of
    /// vertical field of view <paramref name="fov"/> (the picture is square at <see cref="PictureFieldOfView"/>).</summary>
    public static float SquareSide(float screenHeight, float fov) =>
        screenHeight * MathF.Tan(PictureFieldOfView * 0.5f * MathX.Deg2Rad) / MathF.Tan(Math.Clamp(fov, 1f, 179f) * 0.5f * MathX.Deg2Rad);

    // Laid out again only when the screen or the lens changes.
    private void LayOut()
    {
        var size = _canvas.Size;
        float fov = _cam?.FieldOfView ?? PhotoManual.FramingFieldOfView;
        if (size == _laidOutFor && fov == _laidOutFov) return;
        _laidOutFor = size;
        _laidOutFov = fov;
        float side = MathF.Min(SquareSide(size.Y, fov), size.X - 40f);
        float half = side * 0.5f;
        _square.Place(new Vector2(0.5f, 0.5f), new Vector2(side, side));
        float band = (size.Y - side) * 0.5f, sideBand = (size.X - side) * 0.5f;
        _shade[0].Place(new Vector2(0.5f, 1f), new Vector2(size.X, band), Vector2.Zero, new Vector2(0.5f, 1f));
        _shade[1].Place(new Vector2(0.5f, 0f), new Vector2(size.X, band), Vector2.Zero, new Vector2(0.5f, 0f));
        _shade[2].Place(new Vector2(0f, 0.5f), new Vector2(sideBand, side), Vector2.Zero, new Vector2(0f, 0.5f));
        _shade[3].Place(new Vector2(1f, 0.5f), new Vector2(sideBand, side), Vector2.Zero, new Vector2(1f, 0.5f));
        _caption.Place(new Vector2(0.5f, 0.5f), _caption.SizeDelta, new Vector2(0, half + 80f));
        _hintRt.Place(new Vector2(0.5f, 0.5f), _hintRt.SizeDelta, new Vector2(0, -half - 80f));
    }

    // ---- the shutter button -----------------------------------------------------------------------------

    /// <summary>Gives the photo button its shutter look: a camera on its face and a white ring round it.</summary>
    public static void StyleShutter(GameObject button)
    {
        var icon = button.Transform.Find("Face/Icon")?.GameObject.GetComponent<Image>();
        if (icon != null) icon.Sprite = CameraIcon();
        if (button.Transform.Find("ShutterRing") != null) return;
        var rt = RectTransform.Of(button);
        float d = MathF.Max(rt.SizeDelta.X, 120f) + 44f;
        var ring = UiBuilder.Image(button.Transform, "ShutterRing", ShutterRingSprite(), Color.White, new Vector2(d, d));
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(d, d), new Vector2(0, 4f));
    }

    private static Sprite? _cameraIcon;

    /// <summary>A white camera: rounded body, viewfinder bump, lens ring with a glint.</summary>
    public static Sprite CameraIcon()
    {
        if (_cameraIcon != null) return _cameraIcon;
        const int s = 128;
        var img = SpriteFactory.Render(s, s, p => CameraDistance(p / s * 2f - Vector2.One) * s * 0.5f);
        _cameraIcon = new Sprite(new Texture2D(img, FilterMode.Bilinear) { Name = "camera icon" }, name: "camera icon");
        return _cameraIcon;
    }

    private static float CameraDistance(Vector2 p)
    {
        float body = SpriteFactory.RoundedBox(p, new Vector2(0f, -0.08f), new Vector2(0.86f, 0.56f), 0.16f);
        float bump = SpriteFactory.RoundedBox(p, new Vector2(-0.22f, 0.5f), new Vector2(0.3f, 0.16f), 0.08f);
        float shape = SpriteFactory.Union(body, bump);
        float lensHole = SpriteFactory.Circle(p, new Vector2(0f, -0.1f), 0.4f);
        float lens = SpriteFactory.Circle(p, new Vector2(0f, -0.1f), 0.25f);
        float flash = SpriteFactory.Circle(p, new Vector2(0.58f, 0.24f), 0.08f);
        shape = SpriteFactory.Subtract(shape, lensHole);
        shape = SpriteFactory.Subtract(shape, flash);
        return SpriteFactory.Union(shape, lens);
    }
}
