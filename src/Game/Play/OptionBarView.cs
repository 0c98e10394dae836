using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>A colour option of manual piping: one or two colours, or a gradient texture.</summary>
public class ColorOption
{
    [Authored(MinCount = 1)] public Color[] colors = { Color.White };
    [Authored] public bool gradient;
    public Texture? gradientTexture;
}

/// <summary>An option shown by its icon (big decorations).</summary>
public interface IIconOption
{
    Sprite? Icon { get; }
}

/// <summary>An option whose picture is rendered from a 3D preview (sprinkles, mini decorations).</summary>
public interface IPreviewOption
{
    /// <summary>Builds (or refreshes) the preview in front of <paramref name="camera"/> and returns its object.</summary>
    GameObject? MakePreview(Camera camera, float scale);
}

/// <summary>A cake-surface option: a preview of the layer with that surface.</summary>
public interface ISurfaceOption
{
    GameObject? MakeSurfacePreview(Camera camera, bool mirror, bool stencil, bool glitter);
}

/// <summary>A gentle scale pulse on an option button that asks to be tapped; the bar switches it off once pictures are set.</summary>
public class AttentionPulse : Behaviour
{
    private Tween _tween;

    protected override void OnEnable()
    {
        _tween = Transform.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>
/// The tool option bar's object tree: a background and a hub of 11 panels (one per <see cref="Gameplay.PlayType"/>,
/// in that order), each a row of 5 option buttons whose children have the roles the gameplay controller indexes.
/// </summary>
public class OptionBarView : Component
{
    public const int ButtonCount = 5;
    public const float BarHeight = 250f;
    public const float ButtonSize = 170f;
    public const float ButtonSpacing = 200f;

    public GameObject Background { get; private set; } = null!;
    public GameObject Hub { get; private set; } = null!;

    public Transform Panel(Gameplay.PlayType type) => Hub.Transform.GetChild((int)type);
    public Transform Button(Gameplay.PlayType type, int index) => Panel(type).GetChild(index);

    private static readonly Color Cream = Color.FromHex("FFF8F2");
    private static readonly Color Rose = Color.FromHex("FF8FAB");
    private static readonly Color RoseDark = Color.FromHex("E66A8D");
    private static readonly Color Lilac = Color.FromHex("B9A6F5");
    private static readonly Color LilacDark = Color.FromHex("917AE0");
    private static readonly Color Mint = Color.FromHex("7FD6C2");
    private static readonly Color Butter = Color.FromHex("FFD77E");
    private static readonly Color Shade = Color.FromHex("F4E3EA");

    /// <summary>Builds the bar along the bottom of <paramref name="parent"/> (a canvas or an interface node).</summary>
    public static OptionBarView Build(Transform parent)
    {
        var root = UiBuilder.Node(parent, "OptionBar");
        root.AnchorMin = new Vector2(0, 0);
        root.AnchorMax = new Vector2(1, 0);
        root.Pivot = new Vector2(0.5f, 0);
        root.SizeDelta = new Vector2(0, BarHeight + 40);
        root.AnchoredPosition = new Vector2(0, 30);
        var view = root.GameObject.AddComponent<OptionBarView>();

        var bg = UiBuilder.Panel(root.Transform, "OptionsBG", new Color(1, 1, 1, 0.92f), radius: 60);
        bg.RaycastTarget = false;
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSpacing * ButtonCount + 40, BarHeight));
        view.Background = bg.GameObject;

        var hub = UiBuilder.Node(root.Transform, "OptionHub");
        hub.Stretch();
        view.Hub = hub.GameObject;
        for (int t = 0; t < Gameplay.ToolCount; t++)
        {
            var type = (Gameplay.PlayType)t;
            var panel = UiBuilder.Node(hub.Transform, type.ToString());
            panel.Stretch();
            switch (type)
            {
                case Gameplay.PlayType.PhotoManual: BuildPhotoPanel(panel.Transform); break;
                case Gameplay.PlayType.StencilManual:
                case Gameplay.PlayType.MirrorGlaze: UiBuilder.Node(panel.Transform, "ToolButtons").Stretch(); break;
                default:
                    for (int i = 0; i < ButtonCount; i++) BuildButton(panel.Transform, type, i);
                    break;
            }
            panel.GameObject.SetActive(false);
        }
        return view;
    }

    private static Vector2 Slot(int i, int count = ButtonCount) => new((i - (count - 1) * 0.5f) * ButtonSpacing, 0);

    /// <summary>Centres the shown buttons of <paramref name="type"/>'s panel and fits the background to them.</summary>
    public void Arrange(Gameplay.PlayType type)
    {
        var panel = Panel(type);
        int shown = 0;
        for (int i = 0; i < panel.ChildCount; i++)
            if (panel.GetChild(i).GameObject.ActiveSelf && panel.GetChild(i).GameObject.GetComponent<Button>() != null) shown++;
        if (shown == 0) return;
        int k = 0;
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var b = panel.GetChild(i);
            if (!b.GameObject.ActiveSelf || b.GameObject.GetComponent<Button>() == null) continue;
            var rt = b.GameObject.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = Slot(k++, shown);
        }
        var bg = Background.GetComponent<RectTransform>();
        if (bg != null) bg.SizeDelta = new Vector2(ButtonSpacing * Math.Max(shown, 2) + 40, BarHeight);
    }

    private static Button BuildButton(Transform panel, Gameplay.PlayType type, int i)
    {
        var node = UiBuilder.Node(panel, "Option" + i);
        node.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSize, ButtonSize), Slot(i));
        var hit = node.GameObject.AddComponent<Engine.UI.Image>();
        hit.Sprite = SpriteFactory.RoundedRect(48);
        hit.Color = new Color(1, 1, 1, 0);
        var t = node.Transform;
        switch (type)
        {
            case Gameplay.PlayType.StrokeAuto:
                Look(t, "Idle", Cream, picture: false);
                Look(t, "Pressed", Shade, picture: false, pressed: true);
                Hidden(Badge(t, "Badge2", Butter)); Hidden(Badge(t, "Badge3", Mint)); Hidden(Badge(t, "Badge4", Lilac));
                break;
            case Gameplay.PlayType.SprinkleAuto:
                Look(t, "Idle", Cream, picture: true);
                Look(t, "Pressed", Shade, picture: true, pressed: true);
                Badge(t, "Badge", Butter);
                break;
            case Gameplay.PlayType.FillManual:
                Icon(t);
                MarkHolder(t);
                Hidden(Badge(t, "Badge2", Butter)); Hidden(Badge(t, "Badge3", Mint)); Hidden(Badge(t, "Badge4", Lilac));
                Hidden(AdBadge(t));
                break;
            case Gameplay.PlayType.SprinkleManual:
                Icon(t);
                Mark(t);
                Badge(t, "Badge", Butter);
                Hidden(Badge(t, "Badge3", Mint));
                Hidden(AdBadge(t));
                node.GameObject.AddComponent<AttentionPulse>();
                break;
            case Gameplay.PlayType.StrokeManual:
            {
                var swatch = Face(t, "Swatch", Rose);
                var half = UiBuilder.Image(swatch.Transform, "SecondColor", SpriteFactory.RoundedRect(40), Color.White);
                half.RaycastTarget = false;
                half.RectTransform.Stretch();
                half.Type = ImageType.Filled;
                half.FillMethod = FillMethod.Horizontal;
                half.FillOrigin = FillOrigin.Right;
                half.FillAmount = 0.5f;
                Hidden(half.GameObject);
                Mark(t);
                Hidden(Badge(t, "Badge2", Butter)); Hidden(Badge(t, "Badge3", Mint));
                var focus = UiBuilder.Image(t, "Focus", SpriteFactory.RoundedRect(56, 10), Butter, new Vector2(ButtonSize + 30, ButtonSize + 30));
                focus.RaycastTarget = false;
                Hidden(focus.GameObject);
                var fx = UiBuilder.Image(t, "CorrectFx", SpriteFactory.Star(128, 8, 0.6f), new Color(1, 0.95f, 0.6f, 0.9f), new Vector2(ButtonSize * 1.35f, ButtonSize * 1.35f));
                fx.RaycastTarget = false;
                fx.Transform.SetSiblingIndex(5);
                Hidden(fx.GameObject);
                break;
            }
            case Gameplay.PlayType.BigDecorManual:
                Icon(t);
                MarkHolder(t);
                break;
            case Gameplay.PlayType.MiniDecorManual:
            case Gameplay.PlayType.SurfaceSelect:
            {
                Icon(t, "Preview");
                MarkHolder(t);
                Hidden(AdBadge(t));
                if (type == Gameplay.PlayType.MiniDecorManual)
                {
                    var count = UiBuilder.Label(t, "Count", "", 46, Color.FromHex("5E4A63"), bold: true, rectSize: new Vector2(90, 60));
                    count.RectTransform.Place(new Vector2(1, 0), new Vector2(90, 60), new Vector2(-10, 22));
                }
                break;
            }
        }
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.PressedScale = 0.92f;
        return button;
    }

    private static void BuildPhotoPanel(Transform panel)
    {
        var fx = UiBuilder.Image(panel, "PhotoEffect", SpriteFactory.Circle(128), new Color(1, 1, 1, 0.8f), new Vector2(260, 260));
        fx.RaycastTarget = false;
        Hidden(fx.GameObject);
        var frame = UiBuilder.Node(panel, "Frame", new Vector2(260, 260));
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 260));
        var holder = UiBuilder.Node(panel, "PhotoButtonHolder", new Vector2(220, 220));
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220));
        var b = UiBuilder.IconButton(holder.Transform, "PhotoButton", IconKind.Star, Rose, RoseDark, 200f);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
    }

    /// <summary>A look (idle or pressed): a rounded card with its colour dot (child 0) and picture (child 1).</summary>
    private static void Look(Transform button, string name, Color card, bool picture, bool pressed = false)
    {
        var look = UiBuilder.Panel(button, name, card, radius: 48, shadow: !pressed);
        look.RaycastTarget = false;
        look.RectTransform.Stretch();
        var dot = UiBuilder.Image(look.Transform, "Color", SpriteFactory.Circle(128), Rose, new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f));
        var pic = UiBuilder.Image(look.Transform, "Picture", null, Color.White);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        pic.RectTransform.Stretch(14, 14, 14, 14);
        // A soft rim keeps pale colours visible on the cream card.
        var rim = UiBuilder.Image(dot.Transform, "Rim", SpriteFactory.Ring(128, 7f), new Color(0.55f, 0.35f, 0.45f, 0.18f));
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch();
        if (!picture) Hidden(pic.GameObject);
        else dot.Color = new Color(1, 1, 1, 0);
        if (pressed)
        {
            var ring = UiBuilder.Image(look.Transform, "Ring", SpriteFactory.RoundedRect(48, 10), RoseDark);
            ring.RaycastTarget = false;
            ring.RectTransform.Stretch(-6, -6, -6, -6);
            look.GameObject.SetActive(false);
        }
    }

    private static Engine.UI.Image Face(Transform button, string name, Color color)
    {
        var face = UiBuilder.Panel(button, name, color, radius: 48);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(12, 12, 12, 12);
        return face;
    }

    private static void Icon(Transform button, string name = "Icon")
    {
        var card = Face(button, name, Cream);
        card.RectTransform.Stretch();
    }

    private static GameObject Mark(Transform parent)
    {
        var mark = UiBuilder.Image(parent, "Selected", SpriteFactory.RoundedRect(56, 9), Rose);
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch(-10, -10, -10, -10);
        var dot = UiBuilder.Image(mark.Transform, "CheckDot", SpriteFactory.Circle(64), RoseDark, new Vector2(56, 56));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(1, 1), new Vector2(56, 56), new Vector2(-6, -6));
        var check = UiBuilder.Image(dot.Transform, "Check", SpriteFactory.Check(64), Color.White, new Vector2(38, 38));
        check.RaycastTarget = false;
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(38, 38));
        Hidden(mark.GameObject);
        return mark.GameObject;
    }

    private static void MarkHolder(Transform button)
    {
        var holder = UiBuilder.Node(button, "SelectedHolder");
        holder.Stretch();
        Mark(holder.Transform).SetActive(false);
    }

    private static GameObject Badge(Transform button, string name, Color color)
    {
        var badge = UiBuilder.Image(button, name, SpriteFactory.Circle(64), color, new Vector2(48, 48));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(48, 48), new Vector2(16, -16));
        return badge.GameObject;
    }

    private static GameObject AdBadge(Transform button)
    {
        var badge = UiBuilder.Panel(button, "AdBadge", LilacDark, radius: 26, shadow: true);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(112, 56), new Vector2(0, 10));
        var play = UiBuilder.Image(badge.Transform, "Play", SpriteFactory.Icon(IconKind.Play, 64), Color.White, new Vector2(42, 42));
        play.RaycastTarget = false;
        play.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(42, 42));
        return badge.GameObject;
    }

    private static void Hidden(GameObject go) => go.SetActive(false);
}
