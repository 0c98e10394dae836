/*
 * Builds the result screen's widget tree in code and leaves the references in the class's fields,
 * which the rest of the class then fills and animates. BuildLayout runs from Awake when
 * completeBar is unset, and works from the backdrop up to the payout layer; PictureFrame and
 * BuildGiftDot make its repeated pieces. MakeDiamond is not part of the build: Payout hands it to
 * the coin burst when there is no diamondPrefab. Nothing here reads the level, so what depends on
 * it waits for Init and PopupSequence.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>The result screen's layout, built when the screen has no authored one.</summary>
public partial class UIResult
{
    /// <summary>
    /// BuildLayout fills these three, and an authored layout skips it, so their users test for null
    /// first.
    /// </summary>
    private UiImage? backdrop;
    private Transform? confettiAnchor;
    private RectTransform? sparkleLayer;

    private static UiTheme T => UiTheme.Default;

    private static readonly Color StarOff = Color.FromHex("F1DDE6");
    private static readonly Color StarOn = Color.FromHex("FFCB52");
    private static readonly Color CoinGreen = Color.FromHex("6FD39A");
    private static readonly Color CoinGreenDark = Color.FromHex("43AE74");

    /// <summary>
    /// The rest of the class reaches these fields through null checks, so one left unassigned here
    /// makes its part of the screen drop out silently instead of failing. completeBar matters most:
    /// Awake takes it as the sign that a layout exists.
    /// </summary>
    private void BuildLayout()
    {
        // Clears the 3D play behind the screen with the level's colour.
        var camGo = new GameObject("ResultCamera", Transform);
        camera = camGo.AddComponent<Camera>();
        // An empty mask makes this camera draw no scene objects, which leaves just its clear
        // colour; Init sets that from the level.
        camera.CullingMask = 0;
        camera.Depth = 50;
        camera.DrawShadows = false;

        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var root = canvas.Transform;
        canvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        backdrop = FrameworkLook.Backdrop(root);

        // Stars and the compliment.
        var stars = UiBuilder.Node(root, "Stars", new Vector2(640, 260));
        stars.Place(new Vector2(0.5f, 1), new Vector2(640, 260), new Vector2(0, -175), new Vector2(0.5f, 1));
        starsContainer = stars;
        // Star 1 is the large middle one. The formulas put the centres at x = -205, 0 and 205 and
        // tilt the stars by 10, 0 and -10 degrees, a mirror image around the middle.
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 230 : 180;
            var pos = new Vector2((i - 1) * 205, i == 1 ? 20 : -30);
            var back = UiBuilder.Image(stars.Transform, "StarBack" + i, SpriteFactory.Star(256), StarOff);
            back.RaycastTarget = false;
            back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), pos);
            back.Transform.LocalRotation = MathX.Euler(0, 0, (1 - i) * 10f);
            // The lit star is a child of the dim one and covers it, so hiding it brings the dim
            // shape into view, while position and tilt come from the parent.
            var star = UiBuilder.Image(back.Transform, "Star", SpriteFactory.Star(256), StarOn);
            star.RaycastTarget = false;
            star.RectTransform.Stretch();
            var shine = UiBuilder.Image(star.Transform, "Shine", SpriteFactory.Circle(64), Color.White.WithAlpha(0.55f));
            shine.RaycastTarget = false;
            shine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.14f, size * 0.14f), new Vector2(-size * 0.1f, size * 0.1f));
            starsOld[i] = star;
        }

        complementTextOld = UiBuilder.Label(root, "Compliment", "", 118, T.PrimaryDark, bold: true, rectSize: new Vector2(1000, 160));
        complementTextOld.BestFit = true; complementTextOld.MaxSize = 118; complementTextOld.MinSize = 60; complementTextOld.Wrap = false;
        complementTextOld.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(1000, 160), new Vector2(0, -410));
        complementTextOld.OutlineWidth = 7;
        complementTextOld.OutlineColor = Color.White;
        complementTextOld.ShadowOffset = new Vector2(0, -9);
        complementTextOld.ShadowColor = T.PrimaryDark.WithAlpha(0.3f);
        complementTextOld.BestFit = true; complementTextOld.MaxSize = 118; complementTextOld.MinSize = 60;
        var confetti = UiBuilder.Node(root, "Confetti", new Vector2(10, 10));
        confetti.Place(new Vector2(0.5f, 1), new Vector2(10, 10), new Vector2(0, -490));
        confettiAnchor = confetti.Transform;

        // The two pictures.
        var card = UiBuilder.Panel(root, "Pictures", T.Panel, new Vector2(980, 520));
        // Inside the card the paired frames are 410 wide at x = -238 and 238, which leaves a gap
        // of 66 between their inner edges. The free-style frame is centred over that gap, so it
        // and the pair must not be visible together; Init shows one or the other.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(980, 520), new Vector2(0, 100));
        (leftFrame, leftImage) = PictureFrame(card.Transform, "Target", "RESULT_TARGET", new Vector2(-238, -10), 410, T.Sky);
        (rightFrameOld, rightImageOld) = PictureFrame(card.Transform, "Yours", "RESULT_YOUR_CAKE", new Vector2(238, -10), 410, T.Primary);
        (freeStyleFrame, freeStyleImage) = PictureFrame(card.Transform, "FreeStyle", "RESULT_YOUR_CAKE", new Vector2(0, -10), 440, T.Primary);
        var vs = UiBuilder.Image(card.Transform, "Versus", SpriteFactory.Circle(128), T.Butter);
        vs.RaycastTarget = false;
        vs.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, -10));
        UiBuilder.AddShadow(vs, 8f, new Vector2(0, -5));
        var vsIcon = UiBuilder.Image(vs.Transform, "Heart", SpriteFactory.Icon(IconKind.Heart, 96), Color.White);
        vsIcon.RaycastTarget = false;
        vsIcon.RectTransform.Stretch(22, 22, 22, 22);

        // The match bar.
        var barLabel = UiBuilder.Label(root, "MatchLabel", "", 50, T.TextMuted, bold: true, TextAnchor.MiddleLeft, new Vector2(300, 70)).Localized("RESULT_MATCH");
        barLabel.BestFit = true; barLabel.MaxSize = 50; barLabel.MinSize = 28;
        barLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 70), new Vector2(-310, -205));
        scoreRateText = UiBuilder.Label(root, "Percent", "0%", 64, T.Text, bold: true, TextAnchor.MiddleRight, new Vector2(300, 80));
        scoreRateText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 80), new Vector2(310, -205));
        var track = UiBuilder.Image(root, "CompleteBar", SpriteFactory.RoundedRect(42), T.Track);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(920, 84), new Vector2(0, -275));
        UiBuilder.AddShadow(track, 10f, new Vector2(0, -6));
        // The pill is made at the size the stretch leaves: 920 x 84 less 8 on each side is 904 x
        // 68. Changing the track or the inset means changing these numbers too.
        var fill = UiBuilder.Image(track.Transform, "Fill", FrameworkLook.Pill(904, 68), T.Primary);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(8, 8, 8, 8);
        // A filled image is cut off by FillAmount and not resized, so its rounded shape is not
        // squeezed while Init tweens the amount from 0 to Match.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        completeBar = fill;
        var gloss = UiBuilder.Image(fill.Transform, "Gloss", SpriteFactory.RoundedRect(16), Color.White.WithAlpha(0.3f));
        gloss.RaycastTarget = false;
        gloss.RectTransform.AnchorMin = new Vector2(0, 0.58f);
        gloss.RectTransform.AnchorMax = new Vector2(1, 0.86f);
        gloss.RectTransform.SizeDelta = new Vector2(-40, 0);

        // The coin reward.
        var counter = UiBuilder.Node(root, "CoinCounter", new Vector2(520, 130));
        counter.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 130), new Vector2(0, -385));
        coinCounter = counter;
        var coinIcon = UiBuilder.Image(counter.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
        coinIcon.RaycastTarget = false;
        coinIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(-110, 0));
        coinText = UiBuilder.Label(counter.Transform, "Amount", "0", 96, T.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(300, 130));
        coinText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 130), new Vector2(110, 0));
        coinText.OutlineWidth = 5;
        coinText.OutlineColor = Color.White;

        // Gift progress: six dots and the gift.
        var box = UiBuilder.Panel(root, "BoxProgress", Color.White.WithAlpha(0.92f), new Vector2(700, 110), 55, shadow: false);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 110), new Vector2(-30, -500));
        boxProgress = box.GameObject.AddComponent<CanvasGroup>();
        var dots = UiBuilder.Node(box.Transform, "Dots", new Vector2(560, 80));
        // Six slots at a pitch of 95 end at 5 * 95 + 80 = 555, which just fits this width of 560.
        // Another GiftDotCount or slot size needs this checked again.
        dots.Place(new Vector2(0, 0.5f), new Vector2(560, 80), new Vector2(40, 0), new Vector2(0, 0.5f));
        // UpdateGiftDots treats each child of this node as one dot, by index, so nothing else may
        // be parented here.
        boxProgressDots = dots;
        for (int i = 0; i < ResultRules.GiftDotCount; i++) BuildGiftDot(dots.Transform, i);
        var gift = UiBuilder.Image(box.Transform, "Gift", SpriteFactory.RoundedRect(26), T.Accent);
        gift.RaycastTarget = false;
        // Anchor and pivot are both on the right edge, so the offset of 40 makes the gift stick
        // out of the panel by 40 and stay clear of the last dot.
        gift.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(120, 120), new Vector2(40, 8), new Vector2(1, 0.5f));
        UiBuilder.AddShadow(gift, 8f, new Vector2(0, -6));
        var ribbonV = UiBuilder.Image(gift.Transform, "RibbonV", null, T.Butter);
        ribbonV.RaycastTarget = false;
        ribbonV.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(24, 120));
        var ribbonH = UiBuilder.Image(gift.Transform, "RibbonH", null, T.Butter);
        ribbonH.RaycastTarget = false;
        ribbonH.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 24), new Vector2(0, 14));
        var bow = UiBuilder.Image(gift.Transform, "Bow", SpriteFactory.Icon(IconKind.Heart, 96), T.Butter);
        bow.RaycastTarget = false;
        bow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(64, 56), new Vector2(0, 14));

        // Buttons.
        xcoinButton = UiBuilder.Button(root, "TripleButton", "", CoinGreen, CoinGreenDark, new Vector2(600, 150));
        xcoinButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(600, 150), new Vector2(0, 210));
        // The button's artwork goes under its Face child. The lookup expects UiBuilder.Button to
        // create a child of that name, so the name must stay the same in both places.
        var face = xcoinButton.Transform.Find("Face")!;
        var badge = UiBuilder.Image(face, "Video", SpriteFactory.RoundedRect(24), Color.White.WithAlpha(0.95f));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(104, 84), new Vector2(44, 0), new Vector2(0, 0.5f));
        var play = UiBuilder.Image(badge.Transform, "Play", SpriteFactory.Icon(IconKind.Play, 96), CoinGreenDark);
        play.RaycastTarget = false;
        play.RectTransform.Stretch(26, 16, 22, 16);
        var xCoin = UiBuilder.Image(face, "Coin", SpriteFactory.Coin(128), Color.White);
        xCoin.RaycastTarget = false;
        xCoin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(92, 92), new Vector2(200, 0), new Vector2(0, 0.5f));
        xCoinText = UiBuilder.Label(face, "Amount", "0", 70, T.TextLight, bold: true, TextAnchor.MiddleLeft, new Vector2(280, 110));
        xCoinText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(280, 110), new Vector2(305, 0), new Vector2(0, 0.5f));
        xCoinText.ShadowOffset = new Vector2(0, -4); xCoinText.ShadowColor = CoinGreenDark.WithAlpha(0.8f);
        var times = UiBuilder.Image(xcoinButton.Transform, "Times", SpriteFactory.RoundedRect(34), T.Butter);
        times.RaycastTarget = false;
        times.RectTransform.Place(new Vector2(0, 1), new Vector2(120, 70), new Vector2(10, 0), new Vector2(0.5f, 0.5f));
        times.Transform.LocalRotation = MathX.Euler(0, 0, 10f);
        UiBuilder.AddShadow(times, 8f, new Vector2(0, -4));
        // Plain text, so it must be edited together with ResultRules.Multiplier, from which the
        // amounts are computed.
        var xLabel = UiBuilder.Label(times.Transform, "Label", "×3", 52, T.TextLight, bold: true);
        xLabel.RectTransform.Stretch();
        xLabel.OutlineWidth = 3; xLabel.OutlineColor = Color.FromHex("E0A93A");
        notAd = UiBuilder.Label(root, "NoAd", "", 40, T.TextMuted, rectSize: new Vector2(800, 60)).Localized("RESULT_NO_VIDEO").GameObject;
        notAd.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(800, 60), new Vector2(0, 365));
        notAd.SetActive(false);
        // The checker gets its button and its notice by hand, since AddComponent supplies neither.
        // Awake then subscribes StopClaimPulse to its NotReady event.
        buttonClaimRvAnim = xcoinButton.GameObject.AddComponent<RVButtonChecker>();
        buttonClaimRvAnim.button = xcoinButton;
        buttonClaimRvAnim.textAdNotAvailable = notAd;

        nextButton = UiBuilder.PrimaryButton(root, "NextButton", Localization.Get("RESULT_NEXT"), new Vector2(460, 150), SpriteFactory.Icon(IconKind.Arrow)).Localized("RESULT_NEXT");
        // Next spans x = -140 to 320 and Replay, further down, -320 to -180: a gap of 40, in a row
        // centred on the screen.
        nextButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(460, 150), new Vector2(90, 40));
        nextButton.IsMainButton = true;
        restartButton = UiBuilder.IconButton(root, "ReplayButton", IconKind.Back, T.Accent, T.AccentDark, 140);
        restartButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(140, 140), new Vector2(-250, 45));

        // Payout: the dimmer, the diamonds' container and a layer for sparkles where they land.
        dark = UiBuilder.Image(root, "Dark", null, new Color(0.2f, 0.1f, 0.18f, 0.45f));
        dark.RectTransform.Stretch();
        dark.GameObject.SetActive(false);
        gemReward = UiBuilder.Node(root, "GemReward", new Vector2(10, 10));
        gemReward.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, -100));
        gemReward.GameObject.SetActive(false);
        // Stretched over the whole canvas, because CoinsLanded converts the coin target's screen
        // position into this layer's local space.
        sparkleLayer = UiBuilder.Node(root, "Sparkles").Stretch();
        specialEarnCoinFX = UiBuilder.Node(root, "SpecialEarnCoinFX").GameObject;
        specialEarnCoinFX.SetActive(false);
        coinTarget = UIGlobal.instance?.coinAnimTarget?.GameObject;
    }

    /// <summary>
    /// Returns two handles with different jobs: the frame, which Init switches on or off together
    /// with its tag and caption, and the inner RawImage, whose Texture it replaces. captionKey is a
    /// localisation key and not the text itself.
    /// </summary>
    private static (GameObject Frame, RawImage Image) PictureFrame(Transform parent, string name, string captionKey, Vector2 pos, float size, Color tag)
    {
        var frame = UiBuilder.Image(parent, name + "Frame", SpriteFactory.RoundedRect(40), T.Track);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), pos);
        var inner = UiBuilder.Node(frame.Transform, "Inner").Stretch(14, 14, 14, 14);
        var pic = inner.GameObject.AddComponent<RawImage>();
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        var label = UiBuilder.Image(frame.Transform, "Tag", SpriteFactory.RoundedRect(30), tag);
        label.RaycastTarget = false;
        // Anchored to the top edge with a centred pivot, so the tag straddles the frame's border,
        // its centre 8 above it.
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(260, 64), new Vector2(0, 8), new Vector2(0.5f, 0.5f));
        UiBuilder.AddShadow(label, 8f, new Vector2(0, -4));
        var text = UiBuilder.Label(label.Transform, "Caption", "", 36, T.TextLight, bold: true).Localized(captionKey);
        text.RectTransform.Stretch(10, 0, 10, 0);
        text.BestFit = true; text.MaxSize = 36; text.MinSize = 20;
        return (frame.GameObject, pic);
    }

    /// <summary>
    /// Makes one slot with three children in a fixed order: Empty, Filled, Current. UpdateGiftDots
    /// addresses them by index 0, 1 and 2, so reordering them, or adding one in front, would show
    /// the wrong marks. Which of them are visible is decided there and not here.
    /// </summary>
    private static void BuildGiftDot(Transform parent, int i)
    {
        var slot = UiBuilder.Node(parent, "Dot" + i, new Vector2(80, 80));
        slot.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(i * 95, 0), new Vector2(0, 0.5f));
        var empty = UiBuilder.Image(slot.Transform, "Empty", SpriteFactory.Circle(128), T.Track);
        empty.RaycastTarget = false;
        empty.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56));
        var filled = UiBuilder.Image(slot.Transform, "Filled", SpriteFactory.Circle(128), T.Secondary);
        filled.RaycastTarget = false;
        filled.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56));
        // A child of Filled, so it comes and goes with it and needs no index of its own.
        var tick = UiBuilder.Image(filled.Transform, "Tick", SpriteFactory.Icon(IconKind.Check, 96), Color.White);
        tick.RaycastTarget = false;
        tick.RectTransform.Stretch(12, 12, 12, 12);
        var current = UiBuilder.Image(slot.Transform, "Current", SpriteFactory.Ring(128, 14), T.SecondaryDark);
        current.RaycastTarget = false;
        current.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80));
    }

    /// <summary>
    /// Factory for one flying piece, used by Payout when diamondPrefab is null. It sets a size of
    /// 96 x 96 but no position, and the sprite is a coin in spite of the name.
    /// </summary>
    private static GameObject MakeDiamond(Transform parent)
    {
        var img = UiBuilder.Image(parent, "Diamond", SpriteFactory.Coin(128), Color.White);
        img.RaycastTarget = false;
        img.RectTransform.SizeDelta = new Vector2(96, 96);
        return img.GameObject;
    }
}
