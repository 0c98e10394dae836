/*
 * Builds the publisher's cards from code and hands the player's answer back through a callback.
 * Each Show method calls Open for the canvas, backdrop and panel, adds its own controls, and
 * routes its buttons to Close. The two advertisement cards also set Ticked on their PublisherCard,
 * which passes them the elapsed real seconds from Start and then Update; the two dialogs leave it
 * null and simply wait for a button. Close restores the time scale and destroys the card before it
 * runs the callback, so the callback may open another card.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The publisher stand-in's cards, drawn with the interface over everything: an interstitial with a
/// Continue button, a rewarded video with a countdown bar that can be watched to the end or closed early,
/// the rating prompt and the privacy-settings dialog. The game is paused (time scale 0) while a card is up
/// and the dimmed backdrop takes every touch. Timing runs on real time.
/// </summary>
public sealed class PublisherCards : IAdPresenter
{
    public const int SortOrder = 30000;
    /// <summary>
    /// Dialogs have no poster, so they need less height than the 1180 of the advertisement cards.
    /// The contents of Art reach 880 below the panel's top and would not fit in this height.
    /// </summary>
    private const float DialogHeight = 860f;

    public float InterstitialContinueDelay = 1.5f;
    /// <summary>
    /// Must stay above zero, because the countdown bar divides the elapsed time by it.
    /// </summary>
    public float RewardedSeconds = 5f;

    private static UiTheme T => UiTheme.Default;

    // Made-up products for the cards, so each looks like a little advertisement (keys of the translation table).
    private static readonly (string Title, string Line, string Art)[] Products =
    {
        ("AD_BRAND_BAKERY", "AD_PROMO_CUPCAKES", "FFB3C7"),
        ("AD_BRAND_MILKSHAKES", "AD_PROMO_MILKSHAKES", "9EE6D2"),
        ("AD_BRAND_CANDY", "AD_PROMO_CANDY", "FFE38F"),
        ("AD_BRAND_PIES", "AD_PROMO_PIES", "A9C4FF"),
    };

    /// <summary>
    /// Shared by interstitials and videos. It counts up without a reset and Art takes it modulo the
    /// table's length, so with four products the fifth card shows the first one again.
    /// </summary>
    private int _productIndex;

    /// <summary>The card on screen, if any (tests and the play bot look at it).</summary>
    public PublisherCard? Current { get; private set; }

    public void ShowInterstitial(string place, Action closed)
    {
        var card = Open("Interstitial", place);
        Art(card, "AD_HEADER");
        var button = UiBuilder.PrimaryButton(card.Panel, "Continue", Localization.Get("AD_CONTINUE"), new Vector2(560, 150));
        button.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(560, 150), new Vector2(0, 70), new Vector2(0.5f, 0));
        // The listener below is attached from the start, so this flag alone holds the player back
        // until the delay has run out.
        button.Interactable = false;
        var label = button.GetComponentInChildren<Text>()!;
        // No countdown value is negative, so the first tick is certain to write the label.
        int shown = -1;
        card.Ticked = t =>
        {
            // Rounding up keeps the number above zero until the delay is really over. With 1.5
            // seconds, t = 0 gives 2, t = 0.5 gives 1, and t = 1.5 gives 0, which unlocks the
            // button. The label is rewritten only when the number changes.
            int left = (int)MathF.Ceiling(InterstitialContinueDelay - t);
            if (left > 0) { if (left != shown) label.SetNumber("AD_CONTINUE_IN", shown = left); return; }
            if (!button.Interactable) { button.Interactable = true; label.Value = Localization.Get("AD_CONTINUE"); }
        };
        button.OnClick.AddListener(() => Close(card, closed));
    }

    public void ShowRewardedVideo(string place, Action<bool> finished)
    {
        var card = Open("RewardedVideo", place);
        Art(card, "AD_VIDEO_HEADER");
        var barBack = UiBuilder.Image(card.Panel, "BarBack", SpriteFactory.RoundedRect(30), T.Track);
        barBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 60), new Vector2(0, 190), new Vector2(0.5f, 0));
        // The bar grows by its anchor, so its rounded ends keep their shape.
        var bar = UiBuilder.Image(barBack.Transform, "Bar", SpriteFactory.RoundedRect(30), T.Secondary);
        var barRect = bar.RectTransform;
        // Both anchors start at the left edge of the track. The tick moves only AnchorMax.X, and
        // the left pivot with its offset of 6 keeps the left end still while the bar grows to the
        // right.
        barRect.AnchorMin = Vector2.Zero;
        barRect.AnchorMax = new Vector2(0, 1);
        barRect.Pivot = new Vector2(0, 0.5f);
        barRect.SizeDelta = new Vector2(48, -12);
        barRect.AnchoredPosition = new Vector2(6, 0);
        var info = UiBuilder.Label(card.Panel, "Countdown", "", 50, T.Text, bold: true, rectSize: new Vector2(760, 80));
        info.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(760, 80), new Vector2(0, 80), new Vector2(0.5f, 0));
        var close = UiBuilder.IconButton(card.Panel, "Close", IconKind.Close, T.Accent, T.AccentDark, 110f);
        close.RectTransform().Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-30, -30), new Vector2(1, 1));
        // Closing early still goes through Close, so the caller hears false once and the countdown
        // stops.
        close.OnClick.AddListener(() => Close(card, () => finished(false)));
        bool done = false;
        int shown = -1;
        card.Ticked = t =>
        {
            float f = Math.Clamp(t / RewardedSeconds, 0f, 1f);
            barRect.AnchorMax = new Vector2(f, 1);
            // The width is the anchored share of the 700-wide track plus this delta. Halfway
            // through, that is 350 + 18 = 368.
            barRect.SizeDelta = new Vector2(48 - 60 * f, -12); // width 48 at the start, 688 (inset 6 each side) at the end
            int left = (int)MathF.Ceiling(RewardedSeconds - t);
            if (left > 0)
            {
                if (left != shown) info.SetNumber("AD_REWARD_IN", shown = left);
                return;
            }
            // Checked before the flag is set below, so the tick that announces the reward cannot
            // also close the card, even after one very long frame. With 5 seconds to watch, the
            // card closes by itself on a later tick, at 5.6 seconds or after.
            if (done) { if (t >= RewardedSeconds + 0.6f) Close(card, () => finished(true)); return; }
            done = true;
            info.Value = Localization.Get("AD_REWARD_EARNED");
            // The reward is now earned. With the button gone, the player can't turn it into a
            // false during the last 0.6 seconds.
            close.GameObject.SetActive(false);
        };
    }

    public void ShowRatingPrompt(Action<bool> closed)
    {
        var card = Open("RatingPrompt", "rating", DialogHeight);
        Title(card, Localization.Format("AD_RATE_TITLE", FrameworkLook.GameName), Localization.Get("AD_RATE_LINE"));
        var stars = UiBuilder.Node(card.Panel, "Stars", new Vector2(700, 140));
        stars.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 140), new Vector2(0, -20));
        for (int i = 0; i < 5; i++)
        {
            var s = UiBuilder.Image(stars.Transform, "Star" + i, SpriteFactory.Star(128), T.Butter, new Vector2(120, 120));
            // Stars are 120 wide at a step of 140, so the last one spans 570 to 690 and leaves the
            // same margin of 10 as the first. They are only pictures; the answer comes from the
            // two buttons.
            s.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(10 + i * 140, 0), new Vector2(0, 0.5f));
        }
        var rate = UiBuilder.PrimaryButton(card.Panel, "Rate", Localization.Get("AD_RATE"), new Vector2(340, 140));
        rate.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(340, 140), new Vector2(190, 70), new Vector2(0.5f, 0));
        rate.OnClick.AddListener(() => Close(card, () => closed(true)));
        var later = UiBuilder.SecondaryButton(card.Panel, "NotNow", Localization.Get("AD_NOT_NOW"), new Vector2(340, 140));
        later.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(340, 140), new Vector2(-190, 70), new Vector2(0.5f, 0));
        later.OnClick.AddListener(() => Close(card, () => closed(false)));
    }

    public void ShowPrivacySettings(ConsentState current, Action<ConsentState> closed)
    {
        var card = Open("PrivacySettings", "privacy", DialogHeight);
        Title(card, Localization.Get("AD_PRIVACY_TITLE"), Localization.Format("AD_PRIVACY_LINE", FrameworkLook.GameName));
        var row = UiBuilder.Node(card.Panel, "Row", new Vector2(760, 120));
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 120), new Vector2(0, -20));
        var label = UiBuilder.Label(row.Transform, "Label", Localization.Get("AD_PERSONALISED"), 50, T.Text, align: TextAnchor.MiddleLeft, rectSize: new Vector2(540, 100));
        label.BestFit = true; label.MaxSize = 50; label.MinSize = 28;
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(540, 100), Vector2.Zero, new Vector2(0, 0.5f));
        // Unknown and Denied both show as off, so the dialog does not tell the player which of the
        // two is stored.
        var toggle = UiBuilder.Switch(row.Transform, "Consent", current == ConsentState.Granted);
        toggle.RectTransform().Place(new Vector2(1, 0.5f), new Vector2(170, 92), Vector2.Zero, new Vector2(1, 0.5f));
        var save = UiBuilder.PrimaryButton(card.Panel, "Save", Localization.Get("AD_SAVE"), new Vector2(480, 140));
        save.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(480, 140), new Vector2(0, 70), new Vector2(0.5f, 0));
        // The switch is read when Save is pressed. The result is Granted or Denied, never Unknown,
        // so saving an untouched dialog that started from Unknown reports Denied.
        save.OnClick.AddListener(() => Close(card, () => closed(toggle.IsOn ? ConsentState.Granted : ConsentState.Denied)));
    }

    // ---- building -------------------------------------------------------------------------------------------

    private PublisherCard Open(string name, string place, float height = 1180f)
    {
        var canvas = UiBuilder.Canvas("Publisher " + name, SortOrder);
        // A scene load must not take the card with it: the answer is reported only through Close,
        // and Publisher counts an advertisement as showing until it hears back.
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var dim = UiBuilder.Image(canvas.Transform, "Backdrop", null, new Color(0.18f, 0.1f, 0.16f, 0.62f));
        dim.RectTransform.Stretch(); // also takes every touch meant for the game
        var panel = UiBuilder.Panel(canvas.Transform, "Card", T.Panel, new Vector2(900, height));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, height));
        // A quick pop-in on real time (the game's time is stopped behind the card).
        panel.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        panel.Transform.TweenScale(1f, 0.22f).SetEase(Ease.OutBack).SetRealtime();
        var card = canvas.GameObject.AddComponent<PublisherCard>();
        card.Place = place;
        card.Panel = panel.Transform;
        // Saves the running time scale before setting it to 0, so the card that pauses is also the
        // one that must resume.
        card.Pause();
        Current = card;
        return card;
    }

    /// <summary>
    /// The single way out for every card. The Closed flag lets the first call through and drops
    /// later ones, such as a second press, so the report runs at most once per card.
    /// </summary>
    private void Close(PublisherCard card, Action report)
    {
        if (card.Closed) return;
        card.Closed = true;
        // Resuming comes before the report because the report may open the next card at once. That
        // card would otherwise save a time scale of 0 and restore it when it closes, leaving the
        // game frozen.
        card.Resume();
        // A newer card may have taken this place already, so only the card's own entry is cleared.
        if (Current == card) Current = null;
        GameObject.Destroy(card.GameObject);
        report();
    }

    private void Art(PublisherCard card, string headerKey)
    {
        var p = Products[_productIndex++ % Products.Length];
        var head = UiBuilder.Label(card.Panel, "Header", Localization.Get(headerKey), 40, T.TextMuted, bold: true, rectSize: new Vector2(600, 70));
        head.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(600, 70), new Vector2(0, -40), new Vector2(0.5f, 1));
        var art = UiBuilder.Image(card.Panel, "Art", SpriteFactory.RoundedRect(60), Color.FromHex(p.Art), new Vector2(760, 560));
        art.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(760, 560), new Vector2(0, -130), new Vector2(0.5f, 1));
        art.RaycastTarget = false;
        // A little three-tier cake on the poster.
        float[] widths = { 420, 320, 220 };
        Color[] tiers = { Color.FromHex("FFF6EE"), Color.FromHex("FFE0EA"), Color.FromHex("FFFFFF") };
        float y = 60;
        for (int i = 0; i < 3; i++)
        {
            var tier = UiBuilder.Image(art.Transform, "Tier" + i, SpriteFactory.RoundedRect(40), tiers[i], new Vector2(widths[i], 110));
            tier.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(widths[i], 110), new Vector2(0, y), new Vector2(0.5f, 0));
            tier.RaycastTarget = false;
            // The step is 10 less than a tier's height, so each tier overlaps the one below and no
            // gap shows. The tiers start at 60, 160 and 260; y ends at 360, which puts the cherry
            // at 365, just under the top tier's upper edge at 370.
            y += 100;
        }
        var cherry = UiBuilder.Image(art.Transform, "Cherry", SpriteFactory.Circle(128), Color.FromHex("E8485F"), new Vector2(80, 80));
        cherry.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(80, 80), new Vector2(0, y + 5), new Vector2(0.5f, 0));
        cherry.RaycastTarget = false;
        var title = UiBuilder.Label(card.Panel, "Title", Localization.Get(p.Title), 60, T.PrimaryDark, bold: true, rectSize: new Vector2(820, 90));
        // The poster ends 690 below the panel's top, so the title sits 25 under it. The promo line
        // then ends at 880, clear of the video's track, which begins at 930.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(820, 90), new Vector2(0, -715), new Vector2(0.5f, 1));
        title.BestFit = true;
        title.MinSize = 36;
        title.MaxSize = 60;
        var line = UiBuilder.Label(card.Panel, "Line", Localization.Get(p.Line), 44, T.Text, rectSize: new Vector2(820, 70));
        line.BestFit = true; line.MaxSize = 44; line.MinSize = 26;
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(820, 70), new Vector2(0, -810), new Vector2(0.5f, 1));
    }

    /// <summary>
    /// Heads the two dialogs. The line may wrap within its 160 units, which end 350 below the top,
    /// 30 above the rating stars.
    /// </summary>
    private static void Title(PublisherCard card, string title, string line)
    {
        var t = UiBuilder.Label(card.Panel, "Title", title, 66, T.PrimaryDark, bold: true, rectSize: new Vector2(820, 110));
        t.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(820, 110), new Vector2(0, -70), new Vector2(0.5f, 1));
        t.BestFit = true; t.MaxSize = 66; t.MinSize = 36;
        var l = UiBuilder.Label(card.Panel, "Line", line, 44, T.Text, rectSize: new Vector2(780, 160));
        l.BestFit = true; l.MaxSize = 44; l.MinSize = 26;
        l.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(780, 160), new Vector2(0, -190), new Vector2(0.5f, 1));
        l.Wrap = true;
    }
}

/// <summary>One card on screen: counts real seconds and pauses the game while it lives.</summary>
public sealed class PublisherCard : Behaviour
{
    public string Place = "";
    public Transform Panel = null!;
    /// <summary>
    /// Receives the seconds since the card appeared. It is set after Open returns, and null means
    /// that the card has nothing timed.
    /// </summary>
    public Action<float>? Ticked;
    public bool Closed;
    public float Elapsed { get; private set; }

    private float _savedScale = 1f;
    /// <summary>
    /// Lets Pause and Resume be called repeatedly: a second Pause can't overwrite the saved scale
    /// with 0.
    /// </summary>
    private bool _paused;

    internal void Pause()
    {
        if (_paused) return;
        _paused = true;
        _savedScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    internal void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _savedScale;
    }

    /// <summary>
    /// Gives the timed cards their opening text and bar width at zero seconds, before any time is
    /// counted.
    /// </summary>
    protected override void Start() => Ticked?.Invoke(0f);

    protected override void Update()
    {
        // A tick can close the card itself, as the finished video does; after that no further time
        // is counted or passed on.
        if (Closed) return;
        // Unscaled time is needed here, since the card has set the time scale to 0 and scaled time
        // would stand still.
        Elapsed += Time.UnscaledDeltaTime;
        Ticked?.Invoke(Elapsed);
    }

    /// <summary>
    /// Covers a card destroyed without Close. After Close it does nothing, so it can't undo the
    /// pause of a card opened since.
    /// </summary>
    protected override void OnDestroy() => Resume();
}

internal static class RectTransformExtensions
{
    /// <summary>
    /// The namespace is spelled out because inside this class the plain name would mean this method
    /// rather than the type.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => Engine.UI.RectTransform.Of(c.GameObject);
}
