/*
 * Creates the bakery's room and interface objects in code and stores them in fields, which the
 * class's other methods then show, hide, fill and animate. BuildLayout is the entry point: it
 * builds the room first, then a canvas, then hands parent transforms to the other Build methods,
 * each of which makes one block and sets the fields for it. Outlined, DayEnd and ShowcaseIcons are
 * static helpers that touch no fields directly. Nothing here reads the player's progress, so
 * numbers such as "100", "+300" and day 1 are only starting values. The popups and offers end up
 * inactive and wait for code such as ShowPopUpTip or ShowVipOffer to activate them.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

// Builds the room and the screen: the touch area, the day counter, the side buttons and the tip jar button,
// the unlock bar, the tap prompt, the VIP offer, the tip popup, the unlock popup, the coin flight and the
// daily rewards. Texts come from BakeryTexts.
public partial class UIBakery
{
    /// <summary>
    /// Looked up again at each use, whereas Ink is parsed once, when the class is initialised.
    /// </summary>
    private static UiTheme T => UiTheme.Default;
    private static readonly Color Ink = Color.FromHex("6B4B57");

    /// <summary>
    /// Nothing checks for an earlier build, so a second call would add another room and canvas and
    /// point the fields at the new objects, leaving the old ones in the scene. No click handler is
    /// attached in this method; the buttons are only created and stored.
    /// </summary>
    private void BuildLayout()
    {
        // The room has to come first: the cake transform it provides is needed by the two lines
        // that record the cake's place and is the parent on which the box is built.
        room = BakeryRoom.Build(Transform);
        cakeTransform = room.cakeTransform;
        // Parent and local position are recorded together, before anything here could move the
        // cake, because a local position only means something relative to that same parent.
        _cakeSpotHome = cakeTransform!.Parent;
        _cakeSpotPosition = cakeTransform.LocalPosition;
        oderTable = room.oderTable;
        tipJar = room.tipJar;
        previewCamera = room.previewCamera;
        table = room.table;
        _boxParts = CakeBoxModel.Build(cakeTransform!, BakeryRoom.LayerClient);
        cakeBox = _boxParts.Box;
        boxAnimator = _boxParts.BoxAnimator;
        lidAnimator = _boxParts.LidAnimator;

        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var root = canvas.Transform;

        // Made before the other children of the canvas, so that the buttons and popups added later
        // lie above it and get their taps first. The clear image covers the whole canvas and gives
        // the Button an area to be hit on.
        var touch = UiBuilder.Image(root, "TouchArea", null, Color.Clear);
        touch.RectTransform.Stretch();
        touchArea = touch.GameObject.AddComponent<Button>();

        // Parent of the day counter, side buttons, tip button, unlock bar and tap prompt, so
        // switching initUi off hides them all at once. The VIP offer and the popups hang from the
        // root instead and are not affected by it.
        var home = UiBuilder.Node(root, "initUi").Stretch();
        initUi = home.GameObject;
        BuildDaily(home.Transform);
        sideButtons = BakerySideButtons.Build(home.Transform, Transform);
        BuildTipButton(home.Transform);
        BuildUnlockBar(home.Transform);
        BuildStartUI(home.Transform);
        BuildVip(root);

        // The upgrade view's own interface (the purchase panel comes with the upgrade stages).
        var upgrade = UiBuilder.Node(root, "upgradeUi").Stretch();
        upgradeUi = upgrade.GameObject;
        upgradeUi.SetActive(false);

        BuildUnlockPopup(root);
        // Stays active after the build. ShowPopUpTip only activates popupTipJar, which is a child
        // of this node, so the popup would remain invisible if tipUI were switched off.
        var tips = UiBuilder.Node(root, "tipUI").Stretch();
        tipUI = tips.GameObject;
        BuildTipPopup(tips.Transform);

        // Dims the screen during the coin flight: RewardGems switches it on with the burst and off
        // again 0.8 seconds after the count-up ends.
        dark = UiBuilder.Image(root, "Dark", null, new Color(0.12f, 0.08f, 0.12f, 0.45f));
        dark.RectTransform.Stretch();
        dark.GameObject.SetActive(false);
        // Marks where the tip's coins burst out, 150 units above the middle of the screen.
        // RewardGems passes this transform to CoinBurst.Burst.
        var gems = UiBuilder.Node(root, "gemReward", new Vector2(10, 10));
        gems.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, 150));
        gemReward = gems.Transform;

        dailyRewardUi = DailyRewardCalendar.Build(root);
    }

    /// <summary>
    /// Bold label with a white outline. It ignores raycasts so that a caption lying over a button
    /// or the touch area does not swallow the tap.
    /// </summary>
    private static Text Outlined(Transform parent, string name, string text, float size, Color color, Vector2 rect)
    {
        var t = UiBuilder.Label(parent, name, text, size, color, bold: true, rectSize: rect);
        t.OutlineWidth = 5;
        t.OutlineColor = Color.White;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Pinned to the top right corner, with that same corner as pivot: the panel's right edge is 28
    /// units in from the screen's edge and its top edge 150 units down.
    /// </summary>
    private void BuildDaily(Transform parent)
    {
        var size = new Vector2(420, 150);
        var panel = UiBuilder.Panel(parent, "daily", new Color(1f, 1f, 1f, 0.94f), size, 44);
        panel.RectTransform.Place(new Vector2(1, 1), size, new Vector2(-28, -150), new Vector2(1, 1));
        panel.RaycastTarget = false;
        daily = panel.GameObject;
        _day = UiBuilder.Label(panel.Transform, "Day", BakeryTexts.DayCounter(1), 46, Ink, bold: true, rectSize: new Vector2(380, 60));
        _day.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(380, 60), new Vector2(0, -12), new Vector2(0.5f, 1));
        var dots = UiBuilder.Node(panel.Transform, "boxProgressDots", new Vector2(260, 50));
        dots.Place(new Vector2(0.5f, 0), new Vector2(260, 50), new Vector2(0, 26), new Vector2(0.5f, 0));
        // Half the line is 115 units, while an outer dot reaches 96 + 22 = 118 units from the
        // middle, so the line's ends stay hidden under the outer dots.
        var line = UiBuilder.Image(dots.Transform, "Line", SpriteFactory.RoundedRect(6), T.Track);
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, 10), Vector2.Zero);
        // The dots have a node of their own, so its children are exactly the four dots.
        var dotHolder = UiBuilder.Node(dots.Transform, "Dots").Stretch();
        boxProgressDots = dotHolder.Transform;
        for (int i = 0; i < BakeryRules.DayDots; i++)
        {
            var dot = UiBuilder.Image(dotHolder.Transform, "Dot" + i, SpriteFactory.Circle(64), Color.White);
            // The dots are 64 units apart: indices 0 to 3 give x = -96, -32, 32 and 96, which is
            // centred on 0. The start of -96 only fits four dots, so a change of
            // BakeryRules.DayDots needs a new start of -32 times one less than the count.
            dot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(-96 + i * 64, 0));
            dot.RaycastTarget = false;
            // Each dot gets three children in a fixed order: Ring, Filled, Current. All are left
            // active here, so the state to show must be set afterwards.
            var ring = UiBuilder.Image(dot.Transform, "Ring", SpriteFactory.Ring(64, 8), T.Track);
            ring.RectTransform.Stretch();
            ring.RaycastTarget = false;
            var filled = UiBuilder.Image(dot.Transform, "Filled", SpriteFactory.Circle(64), T.Primary);
            filled.RectTransform.Stretch(6, 6, 6, 6);
            filled.RaycastTarget = false;
            var current = UiBuilder.Image(dot.Transform, "Current", SpriteFactory.Ring(64, 7), T.PrimaryDark);
            // Negative insets make the ring larger than its dot: 44 + 2 * 8 = 60 units, just under
            // the spacing of 64. The Filled disc goes the other way, with 44 - 2 * 6 = 32 units,
            // leaving the track-coloured ring visible around it.
            current.RectTransform.Stretch(-8, -8, -8, -8);
            current.RaycastTarget = false;
            current.Transform.TweenScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        // The day's ends: what the first and the last dot lead to (a cupcake, then a cake; later a star and a crown).
        (bgProgress1, progressIcon1, progressIcon3) = DayEnd(panel.Transform, -1, Pictograms.Kind.Candle, Pictograms.Kind.Coins);
        (bgProgress2, progressIcon2, progressIcon4) = DayEnd(panel.Transform, 1, Pictograms.Kind.Crown, Pictograms.Kind.Key);
    }

    /// <summary>
    /// Makes one end of the day row, with side -1 for left and 1 for right. It returns the
    /// background, the early icon and the later icon in that order; all three have the same type,
    /// so swapping them would still compile. The caller thereby gets icons 1 and 2 as the early
    /// pair and 3 and 4 as the later pair.
    /// </summary>
    private static (GameObject, GameObject, GameObject) DayEnd(Transform panel, int side, Pictograms.Kind early, Pictograms.Kind later)
    {
        var bg = UiBuilder.Image(panel, side < 0 ? "bgProgress1" : "bgProgress2", SpriteFactory.Circle(64), side < 0 ? T.Butter : T.Secondary);
        bg.RaycastTarget = false;
        // Multiplying by -34 moves the circle inwards on both sides: +34 from the left edge, -34
        // from the right. With its bottom at 22 and a height of 58 its centre is at 51, level with
        // the dots, whose node spans 26 to 76.
        bg.RectTransform.Place(new Vector2(side < 0 ? 0 : 1, 0), new Vector2(58, 58), new Vector2(side * -34, 22), new Vector2(0.5f, 0));
        var a = UiBuilder.Image(bg.Transform, "Icon", Pictograms.Get(early, 64), Color.White);
        a.RectTransform.Stretch(10, 10, 10, 10);
        a.RaycastTarget = false;
        var b = UiBuilder.Image(bg.Transform, "IconLater", Pictograms.Get(later, 64), Color.White);
        b.RectTransform.Stretch(10, 10, 10, 10);
        b.RaycastTarget = false;
        // Both icons fill the same rectangle, so only one of the pair should be active at a time;
        // the early one starts.
        b.GameObject.SetActive(false);
        return (bg.GameObject, a.GameObject, b.GameObject);
    }

    /// <summary>
    /// The glow, the button and the amount are separate children of the parent, not nested in one
    /// another. Each must therefore be switched on and off by itself, as HidePopUpTip and
    /// OnClickTipAdsOnTipJar do.
    /// </summary>
    private void BuildTipButton(Transform parent)
    {
        var glow = UiBuilder.Image(parent, "effTipButton", SpriteFactory.Circle(128), new Color(1f, 0.93f, 0.55f, 0.55f));
        glow.RaycastTarget = false;
        // Two row steps below ColumnTop, the third place in the side column. The button uses the
        // same centre, so the 190 unit glow shows 27 units around the 136 unit button, and more as
        // it pulses.
        glow.RectTransform.Place(new Vector2(1, 1), new Vector2(190, 190), new Vector2(-100, BakerySideButtons.ColumnTop - 2 * BakerySideButtons.RowStep), new Vector2(0.5f, 0.5f));
        glow.Transform.TweenScale(1.15f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        effTipButton = glow.GameObject;
        rvTipButton = UiBuilder.IconButton(parent, "rvTipButton", Pictograms.Get(Pictograms.Kind.Coins), Color.FromHex("6FD39A"), Color.FromHex("43AE74"), 136);
        rvTipButton.RectTransform.Place(new Vector2(1, 1), new Vector2(136, 136), new Vector2(-100, BakerySideButtons.ColumnTop - 2 * BakerySideButtons.RowStep), new Vector2(0.5f, 0.5f));
        var video = UiBuilder.Image(rvTipButton.Transform, "Video", SpriteFactory.Icon(IconKind.Play, 64), Color.White);
        video.RaycastTarget = false;
        video.RectTransform.Place(new Vector2(0, 1), new Vector2(44, 44), new Vector2(-2, 2), new Vector2(0, 1));
        tipText = Outlined(parent, "tipText", "100", 38, Ink, new Vector2(190, 50));
        // The button ends 68 units below its centre and the text's box begins at 96 - 25 = 71, so
        // the amount sits just beneath it with 3 units between.
        tipText.RectTransform.Place(new Vector2(1, 1), new Vector2(190, 50), new Vector2(-100, BakerySideButtons.ColumnTop - 2 * BakerySideButtons.RowStep - 96), new Vector2(0.5f, 0.5f));
        effTipButton.SetActive(false);
        rvTipButton.GameObject.SetActive(false);
        tipText.GameObject.SetActive(false);
    }

    // The badge stands clear of the caption and the track, with a little air between them.
    private const float UnlockBadgeLeft = 26f, UnlockTextLeft = 206f;

    /// <summary>
    /// The item array must already exist, since ShowcaseIcons writes into its slots and takes the
    /// number of pictures from its length.
    /// </summary>
    private void BuildUnlockBar(Transform parent)
    {
        var size = new Vector2(820, 170);
        var panel = UiBuilder.Panel(parent, "unlockItem", new Color(1f, 1f, 1f, 0.95f), size, 56);
        panel.RectTransform.Place(new Vector2(0.5f, 0), size, new Vector2(0, 300));
        panel.RaycastTarget = false;
        unlockItem = panel.GameObject;
        var badge = UiBuilder.Image(panel.Transform, "IconBadge", SpriteFactory.Circle(128), Color.FromHex("FFF1F5"));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(UnlockBadgeLeft, 8));
        ShowcaseIcons(item, badge.Transform, "Item", 6);
        var caption = UiBuilder.Label(panel.Transform, "Caption", BakeryTexts.NextItem, 36, T.TextMuted, bold: true, TextAnchor.MiddleLeft, new Vector2(560, 50));
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(560, 50), new Vector2(UnlockTextLeft, -22), new Vector2(0, 1));
        caption.RaycastTarget = false;
        var track = UiBuilder.Image(panel.Transform, "Track", SpriteFactory.RoundedRect(30), T.Track);
        track.RaycastTarget = false;
        // Starts at the caption's left edge and ends at 206 + 570 = 776, leaving 44 of the panel's
        // 820 units free on the right.
        track.RectTransform.Place(new Vector2(0, 0), new Vector2(570, 60), new Vector2(UnlockTextLeft, 30), new Vector2(0, 0));
        var fill = UiBuilder.Image(track.Transform, "Fill", SpriteFactory.RoundedRect(30), T.Primary);
        fill.RaycastTarget = false;
        // The fill always spans the whole track; progress is shown through FillAmount, not by
        // resizing. It starts at 0 to agree with the "0%" text.
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Sliced;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        completeBarImage = fill;
        var shine = UiBuilder.Image(track.Transform, "unlockBarFx", SpriteFactory.RoundedRect(20), new Color(1f, 1f, 1f, 0.6f));
        shine.RaycastTarget = false;
        // Anchored to the track's left edge with a centred pivot, so its x position is simply the
        // distance along the track: 285 would be the middle of the 570 units.
        shine.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 48), Vector2.Zero, new Vector2(0.5f, 0.5f));
        shine.GameObject.SetActive(false);
        unlockBarFx = shine.Transform;
        percentageText = Outlined(track.Transform, "Percentage", "0%", 40, Ink, new Vector2(580, 60));
        // Replaces the size given to Outlined, so the text is centred on the track itself whatever
        // its width.
        percentageText.RectTransform.Stretch();
        panel.GameObject.SetActive(false);
    }

    private void BuildStartUI(Transform parent)
    {
        var node = UiBuilder.Node(parent, "startUI", new Vector2(900, 140));
        node.Place(new Vector2(0.5f, 0), new Vector2(900, 140), new Vector2(0, 130));
        startUI = node.GameObject;
        tapToPlay = Outlined(node.Transform, "tapToPlay", BakeryTexts.TapToPlay, 84, T.PrimaryDark, new Vector2(900, 140));
        // Overrides the width of 5 that Outlined sets, as this text is much larger than the
        // others.
        tapToPlay.OutlineWidth = 8;
        tapToPlay.ShadowOffset = new Vector2(0, -6);
        tapToPlay.ShadowColor = T.PrimaryDark.WithAlpha(0.3f);
        tapToPlay.RectTransform.Stretch();
        var pulse = UiBuilder.Node(node.Transform, "Pulse").Stretch();
        pulse.Transform.TweenScale(1.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        startUI.SetActive(false);
    }

    /// <summary>
    /// Hung from the root, so it can be shown while initUi is hidden. ShowVipOffer activates it and
    /// itself hides the prompt, the day counter and the unlock bar.
    /// </summary>
    private void BuildVip(Transform root)
    {
        var node = UiBuilder.Node(root, "vipUI", new Vector2(900, 600));
        node.Place(new Vector2(0.5f, 0), new Vector2(900, 600), new Vector2(0, 100), new Vector2(0.5f, 0));
        vipUI = node.GameObject;
        var card = UiBuilder.Panel(node.Transform, "Card", new Color(1f, 1f, 1f, 0.96f), new Vector2(860, 500), 56);
        card.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(860, 500), Vector2.Zero, new Vector2(0.5f, 0));
        var ribbon = UiBuilder.Image(card.Transform, "Ribbon", SpriteFactory.RoundedRect(T.Radius), Color.FromHex("B9A6F5"));
        // The ribbon's centre lies 30 units above the card's top edge, so it covers 30 units of
        // the card and rises 90 above it. That reaches 590 of the node's 600 units.
        ribbon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(560, 120), new Vector2(0, 30), new Vector2(0.5f, 0.5f));
        UiBuilder.AddShadow(ribbon, 12f, new Vector2(0, -8));
        var crown = UiBuilder.Image(ribbon.Transform, "Crown", Pictograms.Get(Pictograms.Kind.Crown), Color.White);
        crown.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(60, 0));
        var title = UiBuilder.Label(ribbon.Transform, "Title", BakeryTexts.VipTitle, 60, T.TextLight, bold: true);
        title.RectTransform.Stretch(110, 0, 30, 0);
        title.ShadowOffset = new Vector2(0, -4);
        title.ShadowColor = Color.FromHex("8E78D6").WithAlpha(0.7f);
        var hint = UiBuilder.Label(card.Transform, "Hint", BakeryTexts.VipHint, 40, T.TextMuted, bold: true, rectSize: new Vector2(780, 60));
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(780, 60), new Vector2(0, -110), new Vector2(0.5f, 1));
        playVipButton = RewardLook.VideoButton(card.Transform, "playVipButton", BakeryTexts.VipPlay, new Vector2(600, 160), new Vector2(0, 110));
        notksButton = PopupLook.Link(card.Transform, "notksButton", BakeryTexts.VipDecline, new Vector2(0.5f, 0), new Vector2(360, 80), new Vector2(0, 26));
        // Only the node is switched off; the buttons inside stay active. OnClickNotks later
        // shrinks one and hides the other, which is why ShowVipPlayButton restores both at each
        // offer.
        vipUI.SetActive(false);
    }

    /// <summary>
    /// The veil and the card share popupTipJar as parent, so the scale animations in ShowPopUpTip
    /// and HidePopUpTip act on both together.
    /// </summary>
    private void BuildTipPopup(Transform parent)
    {
        var veilHost = UiBuilder.Node(parent, "popupTipJar").Stretch();
        popupTipJar = veilHost.GameObject;
        var veil = UiBuilder.Image(veilHost.Transform, "Veil", null, new Color(0.12f, 0.1f, 0.14f, 0.5f));
        veil.RectTransform.Stretch();
        // From the top: ribbon, the coin in its glow, the amount, the video button, the decline link, each with
        // air of its own (the amount used to sit on the glow and against the button).
        var size = new Vector2(860, 960);
        var card = UiBuilder.Panel(veilHost.Transform, "Card", T.Panel, size, 64);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0, 40));
        RewardLook.TitleRibbon(card.Transform, BakeryTexts.TipTitle, T.Primary, T.PrimaryDark, new Vector2(760, 140), 60).Wrap = false;
        var jarGlow = UiBuilder.Image(card.Transform, "Glow", SpriteFactory.Circle(128), Color.FromHex("FFF3C4"));
        jarGlow.RaycastTarget = false;
        // Hangs from the card's top edge and covers 150 to 450 units down, which leaves 510 of the
        // 960 units for the amount and the two buttons. Making it taller eats into the amount's
        // space.
        jarGlow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 300), new Vector2(0, -150), new Vector2(0.5f, 1));
        var coin = UiBuilder.Image(jarGlow.Transform, "Coin", SpriteFactory.Coin(256), Color.White);
        coin.RaycastTarget = false;
        coin.RectTransform.Stretch(50, 50, 50, 50);
        coin.Transform.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // ShowPopUpTip replaces this text at each showing with the tip money times the multiplier.
        popupTipAmount = Outlined(card.Transform, "Amount", "+300", 100, Ink, new Vector2(700, 130));
        popupTipAmount.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 130), new Vector2(0, 370));
        rvTipButtonInPopup = RewardLook.VideoButton(card.Transform, "rvTipButtonInPopup", BakeryTexts.TipTimes3, new Vector2(600, 170), new Vector2(0, 180));
        lostIt = PopupLook.Link(card.Transform, "lostIt", BakeryTexts.TipLostIt, new Vector2(0.5f, 0), new Vector2(360, 90), new Vector2(0, 40));
        // The decline link appears late: ShowPopUpTip hides it again and reveals it after 2
        // seconds, unless the popup has been closed by then.
        lostIt.GameObject.SetActive(false);
        popupTipJar.SetActive(false);
    }

    /// <summary>
    /// The ribbon and the item's name derive their widths from this, at 640 and 620 units, so they
    /// stay inside the card when it changes.
    /// </summary>
    private const float UnlockCardWidth = 680f;

    private void BuildUnlockPopup(Transform root)
    {
        var host = UiBuilder.Node(root, "popupUnlockItem").Stretch();
        popupUnlockItem = host.GameObject;
        // Narrow enough to leave the side buttons and their captions whole on either side.
        var size = new Vector2(UnlockCardWidth, 860);
        var card = UiBuilder.Panel(host.Transform, "Card", T.Panel, size, 64);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0, 60));
        RewardLook.TitleRibbon(card.Transform, BakeryTexts.ItemUnlocked, T.Secondary, T.SecondaryDark, new Vector2(UnlockCardWidth - 40, 140), 60).Wrap = false;
        var glow = UiBuilder.Image(card.Transform, "Glow", SpriteFactory.Circle(128), Color.FromHex("FFF1F5"));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 500), new Vector2(0, 10));
        // The inset of 30 on each side leaves 440 of the glow's 500 units for the picture. The
        // unlock bar's badge uses 6, giving 138 of 150.
        ShowcaseIcons(popupItem, glow.Transform, "PopupItem", 30);
        popupItemName = Outlined(card.Transform, "Name", BakeryTexts.ShowcaseItem(0), 64, Ink, new Vector2(UnlockCardWidth - 60, 100));
        popupItemName.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(UnlockCardWidth - 60, 100), new Vector2(0, 60));
        popupUnlockItem.SetActive(false);

        // A sibling of the popup rather than its child, so the confetti is switched separately and
        // does not follow the popup when that is hidden or scaled.
        var fx = UiBuilder.Node(root, "unlockFx").Stretch();
        ParticlePresets.UIConfettiBurst(fx.Transform, new Vector2(0, 500));
        unlockFx = fx.GameObject;
        unlockFx.SetActive(false);
    }

    /// <summary>One hidden picture per showcase item, filling <paramref name="parent"/> less the inset.</summary>
    private static void ShowcaseIcons(UiImage?[] into, Transform parent, string prefix, float inset)
    {
        // The array's length decides how many pictures are made, so ShowcaseItemArt must have an
        // icon for each index; an empty array adds nothing. The pictures lie on top of one
        // another, so whoever shows one must hide the one before. Calling this again for the same
        // array overwrites the references but leaves the earlier pictures under their parent.
        for (int i = 0; i < into.Length; i++)
        {
            var icon = UiBuilder.Image(parent, prefix + i, ShowcaseItemArt.Icon(i), Color.White);
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.Stretch(inset, inset, inset, inset);
            icon.GameObject.SetActive(false);
            into[i] = icon;
        }
    }
}
