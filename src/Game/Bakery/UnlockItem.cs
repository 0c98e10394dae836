/*
 * Plays a short unlock-bar animation over an item picture, then hands control back to the bakery.
 * Awake makes sure the widgets exist and wires the button, and Init picks the picture and starts
 * the fill tween. The bar's FillAmount is the only progress value: the tween writes it and
 * LateUpdate reads it back for the label. The button and the back key both end in Close, which
 * works once per Init.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

/// <summary>
/// A small screen that shows a bakery item with its unlock bar: the bar runs down to empty over a second while the
/// label counts along ("100% Unlocked" … "0% Unlocked"); closing it (its button or the back key) goes back to the
/// bakery under the loading cover.
/// </summary>
public class UnlockItem : Scene
{
    public const float BarTime = 1f;

    public Text? UnlockRateText;
    public UiImage? completeBar;
    public RawImage? itemPicture;
    public Button? closeButton;
    /// <summary>
    /// True from Init until the first Close, so a second press while the loading cover is coming up
    /// can't queue another scene change.
    /// </summary>
    private bool _active;

    protected override void Awake()
    {
        // Widgets already assigned are kept. The listener is added after this because BuildLayout
        // is what creates closeButton otherwise.
        if (completeBar == null) BuildLayout();
        closeButton?.OnClick.AddListener(Close);
    }

    public override void Init(object? data)
    {
        _active = true;
        var m = SceneManager.Instance;
        m?.HideSplash();
        m?.HideLoading();
        if (itemPicture != null)
        {
            // A missing profile or a negative count both fall back to item 0.
            var icon = UpgradeIcons.Item(Math.Max(0, Profile.Instance?.UpgradeDecoCount ?? 0));
            itemPicture.Texture = icon?.Texture;
            if (icon != null) itemPicture.UvRect = icon.Uv;
            // With no icon the picture object is hidden, so the glow shows alone rather than an
            // untextured image.
            itemPicture.GameObject.SetActive(icon != null);
        }
        if (completeBar != null)
        {
            // A tween left from an earlier Init would keep writing FillAmount against the new one,
            // so it is stopped before the bar is reset to full.
            Tween.KillAll(completeBar);
            completeBar.FillAmount = 1f;
            completeBar.TweenFillAmount(0f, BarTime);
        }
    }

    // After the tweens of the frame, so the label shows the fill as drawn.
    protected override void LateUpdate()
    {
        // The cast drops the fraction, so a fill of 0.758 reads 75, and 100 shows only while the
        // bar is completely full.
        if (completeBar != null) UnlockRateText?.SetNumber(UpgradeTexts.Unlocked, (long)(completeBar.FillAmount * 100f));
    }

    public override void OnBackButtonPressed() => Close();

    /// <summary>Back to the bakery (with no finished cake to receive).</summary>
    public void Close()
    {
        if (!_active) return;
        _active = false;
        var m = SceneManager.Instance;
        if (m == null) return;
        m.ShowLoading(false, 1f, () =>
        {
            m.CloseScene(SceneID.UnlockItem);
            // False makes the bakery look for a finished cake, but its Start opens the plain home
            // when Gameplay.Level is not alive. That Start also lifts the loading cover raised
            // here.
            m.OpenScene(SceneID.UIBakery, false, SceneOpenType.Additive);
        });
    }

    /// <summary>Nothing to collect here.</summary>
    public void Collect() { }

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        // The item's picture is rendered from its model: this screen brings its own soft light for it.
        var sun = new GameObject("Light", Transform);
        // Parented to this screen's transform, so the light goes when the screen is destroyed.
        sun.Transform.Rotation = MathX.Euler(-40f, -30f, 0f);
        var light = sun.AddComponent<Engine.Rendering.Light>();
        light.Color = Color.FromHex("FFF4EA");
        light.Intensity = 0.75f;
        light.Ambient = new Color(0.52f, 0.47f, 0.5f);
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var t = canvas.Transform;
        FrameworkLook.Backdrop(t);
        var card = UiBuilder.Panel(t, "Card", T.Panel, new Vector2(860, 1000), 60);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 1000), new Vector2(0, 60));
        var title = UiBuilder.Label(card.Transform, "Title", Localization.Get(UpgradeTexts.NewItem), 84, T.PrimaryDark, bold: true, rectSize: new Vector2(800, 120));
        UILocalization.Bind(title, UpgradeTexts.NewItem);
        title.BestFit = true; title.MaxSize = 84; title.MinSize = 44;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(800, 120), new Vector2(0, -50), new Vector2(0.5f, 1));
        var glow = UiBuilder.Image(card.Transform, "Glow", SpriteFactory.Circle(256), Color.FromHex("FFF1D6"), new Vector2(520, 520));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 520), new Vector2(0, 40));
        glow.RaycastTarget = false;
        var pic = UiBuilder.Node(glow.Transform, "Item").Stretch(40, 40, 40, 40);
        itemPicture = pic.GameObject.AddComponent<RawImage>();
        itemPicture.PreserveAspect = true;
        itemPicture.RaycastTarget = false;

        var track = UiBuilder.Image(card.Transform, "Bar", SpriteFactory.RoundedRect(36), T.Track, new Vector2(680, 72));
        track.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(680, 72), new Vector2(0, 170), new Vector2(0.5f, 0));
        var fill = UiBuilder.Image(track.Transform, "Fill", FrameworkLook.Pill(668, 60), T.Secondary);
        fill.RaycastTarget = false;
        // The 6-unit inset on each side turns the 680 by 72 track into 668 by 60, the size the
        // pill sprite is made for; change them together.
        fill.RectTransform.Stretch(6, 6, 6, 6);
        // FillAmount only crops an image of the Filled type; without this the tween would run with
        // no visible change.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        completeBar = fill;
        UnlockRateText = UiBuilder.Label(card.Transform, "Rate", Localization.Format(UpgradeTexts.Unlocked, 100), 52, T.Text, bold: true, rectSize: new Vector2(700, 80));
        UnlockRateText.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 80), new Vector2(0, 70), new Vector2(0.5f, 0));

        closeButton = UiBuilder.PrimaryButton(t, "Continue", Localization.Get(UpgradeTexts.Continue), new Vector2(520, 170));
        // The path must match the child names inside the button, or the label won't be found for
        // translation.
        UILocalization.Bind(closeButton.Transform, "Face/Label", UpgradeTexts.Continue);
        closeButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(520, 170), new Vector2(0, 200));
    }
}
