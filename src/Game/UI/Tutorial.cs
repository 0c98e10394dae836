using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// A tutorial card: pictures of the option buttons to press with a pointing hand over each, and the
/// instruction text pulsing gently. Its animator's "hide" state hides it and marks its tutorial as shown
/// (in memory; the flag reaches the save file with the next save).
/// </summary>
public class Tutorial : Behaviour
{
    public const string HideState = "hide";
    public const string ShowState = "show";

    public Text? textDetail;
    public UiImage? buttonDemo1;
    public UiImage? buttonDemo2;
    public RectTransform? hand1;
    public RectTransform? hand2;
    public int indexTutorial;
    public bool isShowed;
    /// <summary>The text keeps the place it was built at (above the cake) instead of following the hint line.</summary>
    public bool keepsTextPlace;
    public Animator? controlAnim;

    private Sequence _pulse;
    private Sequence _hands;

    /// <summary>The card's state machine (its "hide" state hides the card).</summary>
    public Animator? ControlAnim => controlAnim;

    private static AnimatorController? s_controller;

    /// <summary>Shared by every card: "show" (default) and "hide".</summary>
    public static AnimatorController Controller => s_controller ??= new AnimatorController()
        .State(ShowState, null)
        .State(HideState, null, onEnter: a => a.GetComponent<Tutorial>()?.Hide());

    protected override void Awake()
    {
        controlAnim ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        isShowed = true;
        Transform.LocalScale = Vector3.One;
        if (textDetail != null) _pulse = TextAnimation.Pulse(textDetail.Transform);
        _hands = Tween.Sequence().SetLink(GameObject);
        if (hand1 != null) _hands.Join(hand1.Transform.TweenScale(0.86f, 0.45f).SetEase(Ease.InOutSine));
        if (hand2 != null) _hands.Join(hand2.Transform.TweenScale(0.86f, 0.45f).SetEase(Ease.InOutSine));
        _hands.SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _pulse.Kill();
        _hands.Kill();
    }

    public void SetSpriteButton1(Transform target) => CopyButton(buttonDemo1, target, checkChild: true);

    /// <summary>Like <see cref="SetSpriteButton1"/>; copies the first child colour without checking it exists
    /// first (a target without children simply has nothing to copy).</summary>
    public void SetSpriteButton2(Transform target) => CopyButton(buttonDemo2, target, checkChild: false);

    // The demo picture takes the sprite (and native size) of the image on the target's first child, and
    // the colours of that child's first two child images.
    private static void CopyButton(UiImage? demo, Transform? target, bool checkChild)
    {
        if (demo == null || target == null || target.ChildCount == 0) return;
        var first = target.GetChild(0);
        var src = first.GameObject.GetComponent<UiImage>();
        if (src != null)
        {
            demo.Sprite = src.Sprite;
            demo.Type = src.Type;
            if (src.Sprite != null) demo.RectTransform.SizeDelta = new Vector2(src.Sprite.Pixels.Width, src.Sprite.Pixels.Height);
        }
        if (checkChild && first.ChildCount == 0) return;
        for (int k = 0; k < 2; k++)
        {
            if (k >= first.ChildCount || k >= demo.Transform.ChildCount) break;
            var from = first.GetChild(k).GameObject.GetComponent<UiImage>();
            var to = demo.Transform.GetChild(k).GameObject.GetComponent<UiImage>();
            if (from != null && to != null) to.Color = from.Color;
        }
    }

    /// <summary>The colour on a demo button (1 or 2): the card shows the very colour the player is to hold.</summary>
    public void SetButtonColor(int button, Color color)
    {
        var demo = button == 1 ? buttonDemo1 : buttonDemo2;
        var face = demo?.Transform.Find(DemoColourName)?.GameObject.GetComponent<UiImage>();
        if (face != null) face.Color = color;
    }

    /// <summary>The colour shown on a demo button (1 or 2).</summary>
    public Color? ButtonColor(int button) =>
        (button == 1 ? buttonDemo1 : buttonDemo2)?.Transform.Find(DemoColourName)?.GameObject.GetComponent<UiImage>()?.Color;

    private const string DemoColourName = "Colour1";

    public void SetPosButton1(Vector3 pos) { if (buttonDemo1 != null) buttonDemo1.Transform.Position = pos; }
    public void SetPosButton2(Vector3 pos) { if (buttonDemo2 != null) buttonDemo2.Transform.Position = pos; }
    public void SetPosHand1(Vector3 pos) { if (hand1 != null) hand1.Transform.Position = pos; }
    public void SetPosHand2(Vector3 pos) { if (hand2 != null) hand2.Transform.Position = pos; }
    public void SetPosText(Vector3 pos) { if (textDetail != null) textDetail.Transform.Position = pos; }

    public void ActiveOption2()
    {
        hand2?.GameObject.SetActive(true);
        buttonDemo2?.GameObject.SetActive(true);
    }

    public void DisableOption2()
    {
        hand2?.GameObject.SetActive(false);
        buttonDemo2?.GameObject.SetActive(false);
    }

    /// <summary>Shrinks the card away and marks its tutorial as shown (no save request).</summary>
    public void Hide()
    {
        Transform.LocalScale = Vector3.Zero;
        var flags = Profile.Instance?.TutorialActived;
        if (flags != null && indexTutorial >= 0 && indexTutorial < flags.Length) flags[indexTutorial] = true;
    }

    /// <summary>
    /// A card in the game's look, with the children the option bar places: "Button1", "Hand1", "Button2",
    /// "Hand2" and "Text". Built inactive; the option bar shows it.
    /// </summary>
    public static Tutorial Create(Transform parent, string name, string textKey, int index)
    {
        var T = UiTheme.Default;
        var root = UiBuilder.Node(parent, name).Stretch();
        root.GameObject.SetActive(false);
        var t = root.Transform;
        var b1 = DemoButton(t, "Button1");
        var b2 = DemoButton(t, "Button2");
        var h1 = HandImage(t, "Hand1");
        var h2 = HandImage(t, "Hand2");
        var bubble = UiBuilder.Panel(t, "Text", Color.White, new Vector2(760, 150), 60);
        bubble.RaycastTarget = false;
        bubble.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 150), new Vector2(0, 200));
        var label = UiBuilder.Label(bubble.Transform, "Label", "", 50, T.Text, bold: true).Localized(textKey);
        label.RectTransform.Stretch(30, 10, 30, 10);
        label.BestFit = true; label.MaxSize = 50; label.MinSize = 28;

        var anim = root.GameObject.AddComponent<Animator>();
        anim.Controller = Controller;
        var card = root.GameObject.AddComponent<Tutorial>();
        card.textDetail = label;
        card.buttonDemo1 = b1;
        card.buttonDemo2 = b2;
        card.hand1 = h1;
        card.hand2 = h2;
        card.indexTutorial = index;
        card.controlAnim = anim;
        card.DisableOption2();
        return card;
    }

    private static UiImage DemoButton(Transform parent, string name)
    {
        var img = UiBuilder.Image(parent, name, SpriteFactory.Circle(128), Color.White, new Vector2(150, 150));
        img.RaycastTarget = false;
        var c0 = UiBuilder.Image(img.Transform, DemoColourName, SpriteFactory.Circle(128), UiTheme.Default.Primary);
        c0.RaycastTarget = false;
        c0.RectTransform.Stretch(14, 14, 14, 14);
        // A darker edge, so a cream colour still shows on the white button.
        var rim = UiBuilder.Image(c0.Transform, "Rim", SpriteFactory.Ring(128, 7f), new Color(0.45f, 0.28f, 0.38f, 0.32f));
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch();
        var c1 = UiBuilder.Image(img.Transform, "Colour2", SpriteFactory.Circle(64), Color.White.WithAlpha(0.5f));
        c1.RaycastTarget = false;
        c1.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(36, 36), new Vector2(-26, 26));
        return img;
    }

    private static RectTransform HandImage(Transform parent, string name)
    {
        var img = UiBuilder.Image(parent, name, TutorialArt.Hand, Color.White, new Vector2(128, 160));
        img.RaycastTarget = false;
        // The finger tip (top of the picture) points at the button the hand is placed on.
        img.RectTransform.Pivot = new Vector2(0.4f, 1.05f);
        img.Transform.LocalRotation = MathX.Euler(0, 0, 18f);
        return img.RectTransform;
    }
}
