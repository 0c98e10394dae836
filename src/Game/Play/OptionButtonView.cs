using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// One option button of the bar and its named parts. A tool's panel decides which parts its buttons have
/// (<see cref="OptionPanel.BuildButton"/>); parts a panel has no use for stay null, and every operation on a
/// missing part does nothing.
/// </summary>
public class OptionButtonView : Component
{
    public const float Size = 170f;

    public Button Button { get; private set; } = null!;
    public RectTransform Rect { get; private set; } = null!;

    /// <summary>The picture or colour card (icon, rendered preview, colour swatch).</summary>
    public Image? Icon { get; private set; }
    /// <summary>Half of the swatch that shows a second colour.</summary>
    public Image? SecondColor { get; private set; }
    /// <summary>The looks of a held button (automatic tools): idle and pressed, each with a colour dot and a picture.</summary>
    public GameObject? Idle { get; private set; }
    public GameObject? Pressed { get; private set; }
    public Image? IdleColor { get; private set; }
    public Image? PressedColor { get; private set; }
    public Image? IdlePicture { get; private set; }
    public Image? PressedPicture { get; private set; }
    /// <summary>The selection mark.</summary>
    public GameObject? Check { get; private set; }
    /// <summary>A "new" badge, hidden once the option's picture is set.</summary>
    public GameObject? Badge { get; private set; }
    /// <summary>The badge of an option that needs a rewarded video.</summary>
    public GameObject? VideoBadge { get; private set; }
    /// <summary>The tutorial's focus frame.</summary>
    public GameObject? Focus { get; private set; }
    /// <summary>The sparkle on the option the design expects.</summary>
    public GameObject? CorrectFx { get; private set; }
    public Text? Count { get; private set; }
    public AttentionPulse? Pulse { get; private set; }

    public bool Shown => GameObject.ActiveSelf;

    private static readonly Color Cream = Color.FromHex("FFF8F2");
    private static readonly Color Rose = Color.FromHex("FF8FAB");
    private static readonly Color RoseDark = Color.FromHex("E66A8D");
    private static readonly Color LilacDark = Color.FromHex("917AE0");
    private static readonly Color Butter = Color.FromHex("FFD77E");
    private static readonly Color Shade = Color.FromHex("F4E3EA");

    /// <summary>An empty button (a transparent hit area) at its slot in <paramref name="panel"/>.</summary>
    public static OptionButtonView Create(Transform panel, int index, Vector2 slot)
    {
        var node = UiBuilder.Node(panel, "Option" + index);
        node.Place(new Vector2(0.5f, 0.5f), new Vector2(Size, Size), slot);
        var hit = node.GameObject.AddComponent<Image>();
        hit.Sprite = SpriteFactory.RoundedRect(48);
        hit.Color = new Color(1, 1, 1, 0);
        var view = node.GameObject.AddComponent<OptionButtonView>();
        view.Rect = node;
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.PressedScale = 0.92f;
        view.Button = button;
        return view;
    }

    // ---- showing ---------------------------------------------------------------------------------------

    public void Show(bool shown) => GameObject.SetActive(shown);

    public static void Show(GameObject? part, bool shown) => part?.SetActive(shown);

    /// <summary>Puts <paramref name="sprite"/> (when given) tinted <paramref name="color"/> on an image part.</summary>
    public static void SetPicture(Image? image, Sprite? sprite, Color color)
    {
        if (image == null) return;
        if (sprite != null) image.Sprite = sprite;
        image.Color = color;
    }

    /// <summary>The held look (pressed) or the idle one.</summary>
    public void ShowHeld(bool held)
    {
        Show(Idle, !held);
        Show(Pressed, held);
    }

    // ---- parts, for the panels that build buttons ------------------------------------------------------

    /// <summary>A cream card filling the button, for an icon or a rendered preview.</summary>
    public void AddIcon(string name = "Icon")
    {
        Icon = Face(name, Cream);
        Icon.RectTransform.Stretch();
        AddRing(Icon.Transform);
    }

    /// <summary>A colour swatch with a second-colour half (manual piping).</summary>
    public void AddSwatch()
    {
        Icon = Face("Swatch", Rose);
        var half = UiBuilder.Image(Icon.Transform, "SecondColor", SpriteFactory.RoundedRect(40), Color.White);
        half.RaycastTarget = false;
        half.RectTransform.Stretch();
        half.Type = ImageType.Filled;
        half.FillMethod = FillMethod.Horizontal;
        half.FillOrigin = FillOrigin.Right;
        half.FillAmount = 0.5f;
        half.GameObject.SetActive(false);
        SecondColor = half;
        AddRing(Icon.Transform);
    }

    // A darker edge round every colour, so a cream swatch still shows on the cream bar.
    private static readonly Color RingColor = new(0.45f, 0.28f, 0.38f, 0.32f);

    private static void AddRing(Transform swatch)
    {
        var ring = UiBuilder.Image(swatch, "Ring", SpriteFactory.RoundedRect(48, 6), RingColor);
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
    }

    /// <summary>The idle and pressed looks of a held button; with <paramref name="picture"/> they show a picture
    /// instead of a colour dot.</summary>
    public void AddLooks(bool picture)
    {
        (Idle, IdleColor, IdlePicture) = Look("Idle", Cream, picture, pressed: false);
        (Pressed, PressedColor, PressedPicture) = Look("Pressed", Shade, picture, pressed: true);
    }

    public void AddCheck()
    {
        var mark = UiBuilder.Image(Transform, "Selected", SpriteFactory.RoundedRect(56, 9), Rose);
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch(-10, -10, -10, -10);
        var dot = UiBuilder.Image(mark.Transform, "CheckDot", SpriteFactory.Circle(64), RoseDark, new Vector2(56, 56));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(1, 1), new Vector2(56, 56), new Vector2(-6, -6));
        var check = UiBuilder.Image(dot.Transform, "Check", SpriteFactory.Check(64), Color.White, new Vector2(38, 38));
        check.RaycastTarget = false;
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(38, 38));
        mark.GameObject.SetActive(false);
        Check = mark.GameObject;
    }

    public void AddBadge()
    {
        var badge = UiBuilder.Image(Transform, "Badge", SpriteFactory.Circle(64), Butter, new Vector2(48, 48));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 1), new Vector2(48, 48), new Vector2(16, -16));
        Badge = badge.GameObject;
    }

    public void AddVideoBadge()
    {
        var badge = UiBuilder.Panel(Transform, "AdBadge", LilacDark, radius: 26, shadow: true);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(112, 56), new Vector2(0, 10));
        var play = UiBuilder.Image(badge.Transform, "Play", SpriteFactory.Icon(IconKind.Play, 64), Color.White, new Vector2(42, 42));
        play.RaycastTarget = false;
        play.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(42, 42));
        badge.GameObject.SetActive(false);
        VideoBadge = badge.GameObject;
    }

    public void AddFocus()
    {
        var focus = UiBuilder.Image(Transform, "Focus", SpriteFactory.RoundedRect(56, 10), Butter, new Vector2(Size + 30, Size + 30));
        focus.RaycastTarget = false;
        focus.GameObject.SetActive(false);
        Focus = focus.GameObject;
    }

    public void AddCorrectFx()
    {
        var fx = UiBuilder.Image(Transform, "CorrectFx", SpriteFactory.Star(128, 8, 0.6f), new Color(1, 0.95f, 0.6f, 0.9f), new Vector2(Size * 1.35f, Size * 1.35f));
        fx.RaycastTarget = false;
        // Behind the swatch: it shines around the expected colour without hiding it.
        fx.Transform.SetAsFirstSibling();
        fx.GameObject.SetActive(false);
        CorrectFx = fx.GameObject;
    }

    public void AddCount()
    {
        var count = UiBuilder.Label(Transform, "Count", "", 46, Color.FromHex("5E4A63"), bold: true, rectSize: new Vector2(90, 60));
        count.RectTransform.Place(new Vector2(1, 0), new Vector2(90, 60), new Vector2(-10, 22));
        Count = count;
    }

    public void AddPulse() => Pulse = GameObject.AddComponent<AttentionPulse>();

    private Image Face(string name, Color color)
    {
        var face = UiBuilder.Panel(Transform, name, color, radius: 48);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(12, 12, 12, 12);
        return face;
    }

    /// <summary>A look: a rounded card with its colour dot and picture.</summary>
    private (GameObject Look, Image Dot, Image Picture) Look(string name, Color card, bool picture, bool pressed)
    {
        var look = UiBuilder.Panel(Transform, name, card, radius: 48, shadow: !pressed);
        look.RaycastTarget = false;
        look.RectTransform.Stretch();
        var dot = UiBuilder.Image(look.Transform, "Color", SpriteFactory.Circle(128), Rose, new Vector2(Size * 0.62f, Size * 0.62f));
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Size * 0.62f, Size * 0.62f));
        var pic = UiBuilder.Image(look.Transform, "Picture", null, Color.White);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        pic.RectTransform.Stretch(14, 14, 14, 14);
        // A soft rim keeps pale colours visible on the cream card.
        var rim = UiBuilder.Image(dot.Transform, "Rim", SpriteFactory.Ring(128, 7f), RingColor);
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch();
        if (!picture) pic.GameObject.SetActive(false);
        else dot.Color = new Color(1, 1, 1, 0);
        if (pressed)
        {
            var ring = UiBuilder.Image(look.Transform, "Ring", SpriteFactory.RoundedRect(48, 10), RoseDark);
            ring.RaycastTarget = false;
            ring.RectTransform.Stretch(-6, -6, -6, -6);
            look.GameObject.SetActive(false);
        }
        return (look.GameObject, dot, pic);
    }
}
