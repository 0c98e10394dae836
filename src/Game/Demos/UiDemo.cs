/*
 * Builds a full screen of sample widgets in code and brings it to life with one behaviour. Build
 * places the groups from top to bottom and hands the moving widgets to an Animator on the canvas,
 * which from then on updates the coin count, timer, percentage and stars every frame. Clicks feed
 * back through listeners: Play raises the Animator's coin target, the volume slider writes its
 * label, and the gear calls OpenPopup for a modal card that destroys itself after fading out. Most
 * positions are fixed offsets from an anchor, so resizing one group means moving those below it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo.Demos;

/// <summary>Every interface widget in the pastel look: coin bar, buttons (one disabled), switches, check box,
/// slider, drop-down, progress and radial fills, stars, texts in several scripts, icons and a scroll list.</summary>
[Demo("ui", "interface widgets: buttons, toggles, slider, drop-down, scroll list, fills, texts, icons")]
public sealed class UiDemo : IDemo
{
    private static UiTheme T => UiTheme.Default;

    public void Build(Runtime runtime)
    {
        var canvas = UiBuilder.Canvas("UiDemo");
        var root = canvas.Transform;

        var bg = UiBuilder.Image(root, "Background", null, T.Background);
        bg.RectTransform.Stretch();
        // The background covers the whole canvas and is only decoration, so it is kept out of
        // pointer hit tests.
        bg.RaycastTarget = false;
        // Soft blobs behind everything.
        Blob(root, new Vector2(0.05f, 0.92f), 520, T.Primary.WithAlpha(0.16f));
        Blob(root, new Vector2(0.98f, 0.6f), 600, T.Sky.WithAlpha(0.16f));
        Blob(root, new Vector2(0.1f, 0.15f), 560, T.Secondary.WithAlpha(0.16f));

        // Created first so that the widgets can be assigned to its fields as they are made; its
        // Update tolerates those still null.
        var demo = canvas.GameObject.AddComponent<Animator>();
        BuildTopBar(root, demo);

        var title = UiBuilder.Label(root, "Title", "Cake Studio", 104, T.PrimaryDark, bold: true, rectSize: new Vector2(1000, 140));
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(1000, 140), new Vector2(0, -210), new Vector2(0.5f, 1));
        title.OutlineWidth = 5;
        title.OutlineColor = Color.White;
        title.ShadowOffset = new Vector2(0, -8);
        title.ShadowColor = T.PrimaryDark.WithAlpha(0.3f);

        // Card: progress, radial timer, stars and texts.
        var card = UiBuilder.Panel(root, "Card", T.Panel, new Vector2(980, 520));
        card.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(980, 520), new Vector2(0, -350), new Vector2(0.5f, 1));
        var ct = card.Transform;
        var stars = UiBuilder.Node(ct, "Stars", new Vector2(420, 130));
        stars.Place(new Vector2(0, 1), new Vector2(420, 130), new Vector2(40, -30));
        for (int i = 0; i < 3; i++)
        {
            var back = UiBuilder.Image(stars.Transform, "StarBack" + i, SpriteFactory.Star(128), T.Track, new Vector2(120, 120));
            // The middle star is larger and raised by 8. Left edges fall at 20, 155 and 290, so
            // the last star ends at 400 inside the 420 wide node.
            back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(i == 1 ? 130 : 110, i == 1 ? 130 : 110), new Vector2(20 + i * 135, i == 1 ? 8 : 0), new Vector2(0, 0.5f));
            // Two of the three stars are earned. The filled star is a child stretched over its
            // grey back, so it takes the back's size, and only filled ones join the pulse.
            if (i < 2)
            {
                var star = UiBuilder.Image(back.Transform, "Star", SpriteFactory.Star(128), T.Butter);
                star.RectTransform.Stretch();
                demo.Stars.Add(star.Transform);
            }
        }
        var percent = UiBuilder.Label(ct, "Percent", "0%", 88, T.Text, bold: true, TextAnchor.MiddleRight, new Vector2(300, 120));
        percent.RectTransform.Place(new Vector2(1, 1), new Vector2(300, 120), new Vector2(-200, -36));
        demo.Percent = percent;

        var timerBack = UiBuilder.Image(ct, "TimerBack", SpriteFactory.Circle(256), T.Track);
        timerBack.RectTransform.Place(new Vector2(1, 1), new Vector2(130, 130), new Vector2(-40, -30));
        var timer = UiBuilder.Image(timerBack.Transform, "Timer", SpriteFactory.Circle(256), T.Accent);
        // The inset of 10 leaves a rim of the track visible around the 110 wide disc. The white
        // disc on top, inset by 40, is 50 wide and turns the pie into a ring.
        timer.RectTransform.Stretch(10, 10, 10, 10);
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        // Only a starting value; the Animator overwrites it on its first update.
        timer.FillAmount = 0.7f;
        var timerIcon = UiBuilder.Image(timerBack.Transform, "Clock", SpriteFactory.Circle(128), Color.White);
        timerIcon.RectTransform.Stretch(40, 40, 40, 40);
        demo.Timer = timer;

        var barBack = UiBuilder.Image(ct, "BarBack", SpriteFactory.RoundedRect(40), T.Track);
        barBack.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 64), new Vector2(0, -175), new Vector2(0.5f, 1));
        var bar = UiBuilder.Image(barBack.Transform, "Bar", SpriteFactory.RoundedRect(40), T.Primary);
        bar.RectTransform.Stretch(6, 6, 6, 6);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        demo.Bar = bar;
        var barGloss = UiBuilder.Image(bar.Transform, "Gloss", SpriteFactory.RoundedRect(20), new Color(1, 1, 1, 0.3f));
        // The gloss spans 55 to 90 percent of the bar's height through its anchors. With a zero
        // height delta it follows the bar: 52 units high gives a strip of about 18.
        barGloss.RectTransform.AnchorMin = new Vector2(0, 0.55f);
        barGloss.RectTransform.AnchorMax = new Vector2(1, 0.9f);
        barGloss.RectTransform.SizeDelta = new Vector2(-30, 0);
        barGloss.Type = ImageType.Sliced;

        // The Vietnamese line is spelled with separate combining marks, up to two on one letter,
        // so it exercises mark placement. Replacing them with ready-made accented letters would
        // lose that test.
        string[] lines =
        {
            "Tie\u0302\u0301ng Vie\u0323\u0302t: Ba\u0301nh kem da\u0302u ta\u0302y",
            "Русский: Клубничный торт · Ελληνικά: Τούρτα",
            "Français : gâteau à la crème, Ñandú, Øre, Ğüç",
        };
        for (int i = 0; i < lines.Length; i++)
        {
            var t = UiBuilder.Label(ct, "Line" + i, lines[i], 42, i == 0 ? T.Text : T.TextMuted, align: TextAnchor.MiddleLeft, rectSize: new Vector2(900, 60));
            // Rows of 60 step by 74, starting at -270, -344 and -418, so the last ends at -478
            // within the 520 high card.
            t.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 60), new Vector2(0, -270 - i * 74), new Vector2(0.5f, 1));
            t.BestFit = true; t.MaxSize = 42; t.MinSize = 24;
        }

        // Buttons.
        var play = UiBuilder.PrimaryButton(root, "Play", "PLAY", new Vector2(440, 160), SpriteFactory.Icon(IconKind.Play));
        // Centres at -240 and 240 with a width of 440 leave a gap of 40 between the two columns of
        // buttons.
        play.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(440, 160), new Vector2(-240, -900), new Vector2(0.5f, 1));
        // Only the target changes here; the Animator counts the shown number up to it.
        play.OnClick.AddListener(() => { demo.Coins += 25; Log.Info("ui demo: play clicked"); });
        var shop = UiBuilder.SecondaryButton(root, "Shop", "SHOP", new Vector2(440, 160), SpriteFactory.Coin(128));
        shop.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(440, 160), new Vector2(240, -900), new Vector2(0.5f, 1));
        var locked = UiBuilder.Button(root, "Locked", "LOCKED", T.Accent, T.AccentDark, new Vector2(440, 140), SpriteFactory.Icon(IconKind.Lock));
        locked.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(440, 140), new Vector2(-240, -1085), new Vector2(0.5f, 1));
        locked.Interactable = false;

        // The 1 is the index of the selected entry, so the list starts on the second language.
        var dropdown = UiBuilder.Dropdown(root, "Language", new[] { "English", "Tiếng Việt", "Русский", "Ελληνικά", "Français", "Deutsch", "Español", "Polski" }, 1, new Vector2(440, 120));
        dropdown.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(440, 120), new Vector2(240, -1092), new Vector2(0.5f, 1));

        // Settings card: switches, check box, slider.
        var settings = UiBuilder.Panel(root, "Settings", T.Panel, new Vector2(980, 290));
        settings.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(980, 290), new Vector2(0, -1255), new Vector2(0.5f, 1));
        var st = settings.Transform;
        SwitchRow(st, "Sound", IconKind.Sound, true, new Vector2(40, -40));
        SwitchRow(st, "Vibration", IconKind.Vibration, false, new Vector2(500, -40));
        var vol = UiBuilder.Slider(st, "Volume", 0, 100, 65, new Vector2(640, 70));
        vol.WholeNumbers = true;
        vol.RectTransform.Place(new Vector2(0, 0), new Vector2(640, 70), new Vector2(60, 50));
        // The text repeats the slider's starting value by hand, because the listener is attached
        // after the slider was created. Change both together.
        var volText = UiBuilder.Label(st, "VolumeValue", "65", 48, T.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(160, 80));
        volText.RectTransform.Place(new Vector2(0, 0), new Vector2(160, 80), new Vector2(740, 45));
        // The slider is limited to whole numbers, so the cast drops no fraction.
        vol.OnValueChanged.AddListener(v => volText.SetNumber((long)v));
        var check = UiBuilder.CheckBox(st, "Check", true, 80);
        check.RectTransform.Place(new Vector2(1, 0), new Vector2(80, 80), new Vector2(-50, 45));

        // Scroll list of levels.
        var list = UiBuilder.Panel(root, "ListPanel", T.Panel, new Vector2(980, 240));
        list.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(980, 240), new Vector2(0, 24), new Vector2(0.5f, 0));
        var scroll = UiBuilder.ScrollView(list.Transform, "Levels", new Vector2(940, 210), out var content);
        // These insets inside the 980 by 240 panel give the same 940 by 210 that was passed at
        // creation.
        scroll.RectTransform.Stretch(20, 15, 20, 15);
        Color[] tints = { T.Primary, T.Secondary, T.Accent, T.Sky, T.Butter };
        for (int i = 0; i < 12; i++)
        {
            // Five tints repeat over twelve rows, so level 6 has the colour of level 1. The rows
            // get a size but no position here.
            var row = UiBuilder.Image(content.Transform, "Level" + (i + 1), SpriteFactory.RoundedRect(34), tints[i % tints.Length].WithAlpha(0.28f), new Vector2(900, 100));
            var name = UiBuilder.Label(row.Transform, "Name", $"Level {i + 1}", 44, T.Text, bold: true, TextAnchor.MiddleLeft);
            name.RectTransform.Stretch(110, 0, 300, 0);
            // Levels 1 to 4 show a check, 5 and 6 a star, and 7 to 12 a lock.
            var badge = UiBuilder.Image(row.Transform, "Badge", SpriteFactory.Icon(i < 4 ? IconKind.Check : i < 6 ? IconKind.Star : IconKind.Lock, 96), tints[i % tints.Length]);
            badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(60, 0), new Vector2(0.5f, 0.5f));
            var coin = UiBuilder.Image(row.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
            coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-200, 0), new Vector2(0.5f, 0.5f));
            var reward = UiBuilder.Label(row.Transform, "Reward", $"{(i + 1) * 20}", 42, T.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(150, 80));
            reward.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 80), new Vector2(-150, 0), new Vector2(0, 0.5f));
        }
        // Positions the rows, so it has to come after the loop has added them.
        UiBuilder.StackChildren(content, 12, 8);

        // Icons along the right edge of the title.
        var icons = Enum.GetValues<IconKind>();
        // The row lies below the settings card, which ends at -1545, and so starts 40 units under
        // it.
        var iconRow = UiBuilder.Node(root, "Icons", new Vector2(1000, 80));
        iconRow.Place(new Vector2(0.5f, 1), new Vector2(1000, 76), new Vector2(0, -1585), new Vector2(0.5f, 1));
        for (int i = 0; i < icons.Length; i++)
        {
            var ic = UiBuilder.Image(iconRow.Transform, icons[i].ToString(), SpriteFactory.Icon(icons[i], 96), tints[i % tints.Length]);
            // Centres step by 62 from 35. Sixteen icons end at 993 of the 1000 units; a
            // seventeenth would stick out.
            ic.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(35 + i * 62, 0), new Vector2(0.5f, 0.5f));
        }

        // Entry animations through the tween shortcuts.
        play.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        // OutBack overshoots full size before settling, which gives the button its pop.
        play.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        // Emptied first so the bar visibly fills to 72 percent. The percentage label is read from
        // this fill and counts up along with it.
        bar.FillAmount = 0f;
        bar.TweenFillAmount(0.72f, 1.2f).SetEase(Ease.OutCubic);
        Log.Info($"ui demo: {canvas.Transform.ChildCount} groups; fonts {Fonts.Regular.Name} and {Fonts.Bold.Name}");
    }

    /// <summary>
    /// Puts the circle's centre on an anchor given as a fraction of the parent, so the blobs keep
    /// their relative places on any canvas size and may reach past its edge.
    /// </summary>
    private static void Blob(Transform root, Vector2 anchor, float size, Color color)
    {
        var b = UiBuilder.Image(root, "Blob", SpriteFactory.Circle(256), color);
        b.RaycastTarget = false;
        b.RectTransform.Place(anchor, new Vector2(size, size), default, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Adds the coin bar at the top left and three round buttons at the top right, and gives the
    /// Animator its coin label. The buttons are 120 wide and step by 140, leaving gaps of 20.
    /// </summary>
    private static void BuildTopBar(Transform root, Animator demo)
    {
        var pill = UiBuilder.Panel(root, "CoinBar", Color.White, new Vector2(360, 110), 55);
        pill.RectTransform.Place(new Vector2(0, 1), new Vector2(360, 110), new Vector2(40, -50));
        var coin = UiBuilder.Image(pill.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(8, 0), new Vector2(0, 0.5f));
        var amount = UiBuilder.Label(pill.Transform, "Amount", "0", 60, T.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(220, 100));
        amount.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(220, 100), new Vector2(125, 0), new Vector2(0, 0.5f));
        demo.CoinText = amount;

        var gear = UiBuilder.IconButton(root, "Settings", IconKind.Gear, T.Accent, T.AccentDark, 120);
        gear.RectTransform.Place(new Vector2(1, 1), new Vector2(120, 120), new Vector2(-40, -45));
        // Each click builds a new popup; none is kept for reuse.
        gear.OnClick.AddListener(() => OpenPopup(root));
        var home = UiBuilder.IconButton(root, "Home", IconKind.Home, T.Sky, Color.FromHex("64A8E8"), 120);
        home.RectTransform.Place(new Vector2(1, 1), new Vector2(120, 120), new Vector2(-180, -45));
        var close = UiBuilder.IconButton(root, "Close", IconKind.Close, T.Primary, T.PrimaryDark, 120);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(120, 120), new Vector2(-320, -45));
    }

    /// <summary>The settings card: pops in with a scale tween, fades out and goes away on close.</summary>
    internal static void OpenPopup(Transform root)
    {
        // Both are declared before Close because Close is handed to Modal while the popup is still
        // being made. The local function captures the variables, so it sees the values assigned
        // afterwards.
        RectTransform? popup = null;
        CanvasGroup? group = null;
        void Close()
        {
            // Covers a call before setup has finished, after the popup is gone, or during the
            // fade, when Interactable is already false. A second click therefore cannot start
            // another fade or another destroy.
            if (!popup.IsAlive() || group == null || !group.Interactable) return;
            // Serves as the closing flag and stops input to the popup while it fades.
            group.Interactable = false;
            // Destruction waits for the end of the fade; doing it at once would cut the animation
            // off.
            group.TweenAlpha(0f, 0.2f).OnComplete(() => GameObject.Destroy(popup!.GameObject));
        }
        popup = UiBuilder.Modal(root, "Popup", "SETTINGS", new Vector2(860, 760), out var content, Close);
        group = popup.GameObject.AddComponent<CanvasGroup>();
        // Starts invisible so the fade has something to raise. The group fades the whole popup,
        // while the scale tween below moves only the card.
        group.Alpha = 0f;
        group.TweenAlpha(1f, 0.15f);
        // Relies on Modal creating a child with exactly this name; without it the next line would
        // fail on null.
        var card = popup.Transform.Find("Card")!;
        card.LocalScale = new Vector3(0.7f, 0.7f, 1);
        card.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        var column = UiBuilder.Node(content.Transform, "Rows").Stretch();
        var layout = column.GameObject.AddComponent<LayoutGroup>();
        // The layout sets the children's widths, which is why the rows and the Done button are
        // created with width 0 and only a height.
        layout.Spacing = 28; layout.Padding = 10; layout.StretchChildren = true;
        foreach (var (label, icon, on) in new[] { ("Sound", IconKind.Sound, true), ("Music", IconKind.Play, true), ("Vibration", IconKind.Vibration, false) })
        {
            var row = UiBuilder.Image(column.Transform, label, SpriteFactory.RoundedRect(36), T.Track.WithAlpha(0.6f), new Vector2(0, 120));
            var ic = UiBuilder.Image(row.Transform, "Icon", SpriteFactory.Icon(icon, 96), T.Accent);
            ic.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(40, 0), new Vector2(0, 0.5f));
            var text = UiBuilder.Label(row.Transform, "Label", label, 50, T.Text, align: TextAnchor.MiddleLeft);
            text.RectTransform.Stretch(130, 0, 220, 0);
            var sw = UiBuilder.Switch(row.Transform, "Switch", on);
            sw.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(150, 84), new Vector2(-30, 0), new Vector2(1, 0.5f));
        }
        var ok = UiBuilder.SecondaryButton(column.Transform, "Done", "DONE", new Vector2(0, 140));
        // Shares Close with the modal itself, so both ways out run the same guarded fade.
        ok.OnClick.AddListener(Close);
    }

    /// <summary>
    /// Places icon, label and switch from one top-left point, with small vertical offsets that line
    /// their centres up about 45 below it. A row is 440 wide, so rows at x 40 and 500 leave 20
    /// between them and end at 940 of the card's 980.
    /// </summary>
    private static void SwitchRow(Transform parent, string label, IconKind icon, bool on, Vector2 at)
    {
        var ic = UiBuilder.Image(parent, label + "Icon", SpriteFactory.Icon(icon, 96), T.Accent);
        ic.RectTransform.Place(new Vector2(0, 1), new Vector2(64, 64), at + new Vector2(0, -14));
        var text = UiBuilder.Label(parent, label + "Label", label, 46, T.Text, align: TextAnchor.MiddleLeft, rectSize: new Vector2(230, 90));
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(230, 90), at + new Vector2(80, 0));
        var sw = UiBuilder.Switch(parent, label + "Switch", on);
        sw.RectTransform.Place(new Vector2(0, 1), new Vector2(150, 84), at + new Vector2(290, -3));
    }

    /// <summary>Counts coins up, runs the radial timer and the score percentage.</summary>
    private sealed class Animator : Behaviour
    {
        /// <summary>
        /// Assigned by Build and BuildTopBar. Each is checked before use, so a missing widget just
        /// stays still.
        /// </summary>
        public Text? CoinText, Percent;
        public UiImage? Timer, Bar;
        public readonly List<Transform> Stars = new();
        /// <summary>
        /// The target amount, which the Play button raises; _shown is the number on display and
        /// chases it.
        /// </summary>
        public long Coins = 1250;
        private float _shown;

        protected override void Update()
        {
            // Counts 900 coins a second from zero, so the first 1250 take about 1.4 seconds. The
            // minimum stops it exactly on the target, and would drop the display at once if the
            // target fell.
            _shown = MathF.Min(Coins, _shown + Time.DeltaTime * 900f);
            CoinText?.SetNumber((long)_shown);
            // Runs from full to empty every ten seconds and then starts over; three seconds in,
            // the fill is 0.7.
            if (Timer != null) Timer.FillAmount = 1f - (Time.TimeSinceStart * 0.1f % 1f);
            // Reading the bar's current fill keeps number and bar in step during the tween. The
            // cast cuts decimals, so 45.6 shows as 45%.
            if (Bar != null) Percent?.SetNumber((long)(Bar.FillAmount * 100f), null, "%");
            // Swings between 0.95 and 1.05 about every 1.6 seconds, in step for all the filled
            // stars.
            float pulse = 1f + 0.05f * MathF.Sin(Time.TimeSinceStart * 4f);
            foreach (var s in Stars) s.LocalScale = new Vector3(pulse, pulse, 1);
        }
    }
}
