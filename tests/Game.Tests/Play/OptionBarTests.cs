/*
 * Checks the bar of option buttons by calling the show and select methods of Gameplay and then
 * reading the state of the OptionBarView attached to it. The constructor wires one view to a
 * disabled Gameplay and collects two effects in shared lists: _selected takes the index from
 * OptionSelected, and _videos takes the place name of each rewarded video asked of the Presenter.
 * Small stub options stand in for fills, sprinkles, decor and surfaces. A test opens a bar with a
 * show call before it selects, taps or reads buttons. The free-style tests also set the static
 * Gameplay.Level first, because the level style decides whether an option asks for a video.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Framework;
using Pavo;
using static Pavo.Gameplay;

namespace Game.Tests.Play;

public sealed class OptionBarTests : FrameworkTest
{
    private readonly Gameplay _gp;
    private readonly OptionBarView _view;
    private readonly List<string> _videos = new();
    private readonly List<int> _selected = new();

    /// <summary>
    /// Calls each callback before returning, so a selection that needs a video is settled by the
    /// time the select call ends and the tests can assert without stepping frames.
    /// </summary>
    private sealed class Presenter : IAdPresenter
    {
        public readonly List<string> Videos;
        /// <summary>
        /// The answer handed to the video callback. With false the option stays unselected; a test
        /// flips it to true to let the same choice through.
        /// </summary>
        public bool Watch = true;
        /// <summary>
        /// Keeps the caller's list rather than a copy, so places added here show up in the test's
        /// _videos.
        /// </summary>
        public Presenter(List<string> videos) => Videos = videos;
        public void ShowInterstitial(string place, Action closed) => closed();
        public void ShowRewardedVideo(string place, Action<bool> finished) { Videos.Add(place); finished(Watch); }
        public void ShowRatingPrompt(Action<bool> closed) => closed(false);
        public void ShowPrivacySettings(ConsentState current, Action<ConsentState> closed) => closed(current);
    }

    private readonly Presenter _presenter;

    public OptionBarTests()
    {
        var canvas = UiBuilder.Canvas("Canvas");
        _view = OptionBarView.Build(canvas.Transform);
        _gp = new GameObject("Gameplay").AddComponent<Gameplay>();
        _gp.Enabled = false; // the bar alone: no level flow
        _gp.AttachOptionBar(_view);
        _gp.OptionSelected += _selected.Add;
        _presenter = new Presenter(_videos);
        // Publisher.Current is reached statically, so each test installs its own presenter. xUnit
        // makes a new instance of this class for each test case, which keeps the recorded lists
        // separate.
        Publisher.Current.Presenter = _presenter;
        Publisher.Current.SetRewardedVideoReady(true);
    }

    /// <summary>
    /// Sets nothing but the style, the one property the video tests depend on. The caller has to
    /// assign the result to Gameplay.Level before opening a bar.
    /// </summary>
    private static Level LevelOf(LevelStyle style)
    {
        var level = new GameObject("Level").AddComponent<Level>();
        level.style = style;
        return level;
    }

    /// <summary>
    /// The null-forgiving mark means that a missing button fails the test with a null reference as
    /// soon as the caller reads a member of it.
    /// </summary>
    private OptionButtonView Button(PlayType type, int i) => _view.View(type, i)!;
    /// <summary>
    /// These overloads read the object's own active flag and do not look at its parents, so a
    /// panel, a button and a mark on the button each need their own assertion.
    /// </summary>
    private static bool Shown(Transform t) => t.GameObject.ActiveSelf;
    private static bool Shown(OptionButtonView b) => b.GameObject.ActiveSelf;
    private static bool Shown(GameObject? part) => part!.ActiveSelf;
    private static bool Shown(Engine.UI.Image? part) => part!.GameObject.ActiveSelf;

    /// <summary>
    /// Has neither icon nor texture, which leaves the blend colour as the only look a button can
    /// take from it.
    /// </summary>
    private sealed class Fill : IFillOption
    {
        public Fill(Color c) => BlendColor = c;
        public Sprite? Icon => null;
        public Texture? PaintTexture => null;
        public Color BlendColor { get; }
    }

    /// <summary>
    /// Notes the frame number of each preview request, which lets a test prove both how often and
    /// in which frame a picture was made. It hands out the same Preview object each time, so its
    /// active flag can be checked afterwards.
    /// </summary>
    private sealed class Sprinkle : IPreviewOption
    {
        public readonly List<int> Frames = new();
        public readonly GameObject Preview = new("preview");
        public GameObject? MakePreview(Camera camera, float scale) { Frames.Add(Time.FrameCount); return Preview; }
    }

    /// <summary>
    /// Only the red part differs between fills: Fills(3) gives 0, 0.2 and 0.4.
    /// </summary>
    private static IFillOption[] Fills(int n) => Enumerable.Range(0, n).Select(i => (IFillOption)new Fill(new Color(i * 0.2f, 0.5f, 0.5f))).ToArray();

    /// <summary>
    /// Besides the counts, this fixes the rule that choosing a type turns its panel on and the
    /// others off, and that hiding the options turns them all off.
    /// </summary>
    [Fact]
    public void The_bar_has_eleven_panels_of_five_buttons_and_shows_one_at_a_time()
    {
        Assert.Equal(ToolCount, _view.Hub.Transform.ChildCount);
        foreach (var t in new[] { PlayType.StrokeAuto, PlayType.FillManual, PlayType.StrokeManual, PlayType.SurfaceSelect })
            Assert.Equal(5, _view.Panel(t).ChildCount);
        Assert.False(Shown(_view.Background.Transform));

        var panel = _gp.SetCurrentType(PlayType.FillManual);
        Assert.Same(_view.Panel(PlayType.FillManual).GameObject, panel);
        Assert.Equal(PlayType.FillManual, _gp.GetOptionType());
        for (int t = 0; t < ToolCount; t++) Assert.Equal(t == (int)PlayType.FillManual, Shown(_view.Panel((PlayType)t)));

        // The background is turned on by hand so that the next type change has something to clear.
        // A stale background would otherwise stay behind a panel that has not asked for it.
        _gp.ShowOptionsBackground();
        _gp.SetCurrentType(PlayType.MiniDecorManual);
        Assert.False(Shown(_view.Background.Transform));
        _gp.HideOptionsUI();
        for (int t = 0; t < ToolCount; t++) Assert.False(Shown(_view.Panel((PlayType)t)));
    }

    /// <summary>
    /// With a single option there is nothing to choose, so both panel and background stay hidden
    /// for fills, sprinkles and manual strokes. The fill call with three options then proves that
    /// the same panel does open when there is a choice.
    /// </summary>
    [Fact]
    public void A_step_with_one_option_shows_no_bar()
    {
        _gp.ShowFillManualOptions(Fills(1), -1);
        Assert.False(Shown(_view.Panel(PlayType.FillManual)));
        Assert.False(Shown(_view.Background.Transform));

        _gp.ShowManualOptions(new IPreviewOption[] { new Sprinkle() }, -1);
        Assert.False(Shown(_view.Panel(PlayType.SprinkleManual)));
        Assert.False(Shown(_view.Background.Transform));

        _gp.ShowStrokeManualOptions(new[] { new ColorOption() });
        Assert.False(Shown(_view.Panel(PlayType.StrokeManual)));
        Assert.False(Shown(_view.Background.Transform));

        // Three options on a five-button panel leave index 3 hidden. The first option is marked
        // without any select call.
        _gp.ShowFillManualOptions(Fills(3), -1);
        Assert.True(Shown(_view.Panel(PlayType.FillManual)));
        Assert.True(Shown(_view.Background.Transform));
        Assert.False(Shown(Button(PlayType.FillManual, 3)));
        Assert.True(Shown(Button(PlayType.FillManual, 0).Check)); // the mark on the first
        Assert.False(Shown(Button(PlayType.FillManual, 1).Check));
    }

    private sealed class Decor : IIconOption
    {
        public Sprite? Icon => null;
    }

    /// <summary>
    /// Pairs a bar with a number of options. The row with one mini decor matters because that bar
    /// is laid out even for a single option, and its background must then keep the width for two.
    /// </summary>
    public static TheoryData<PlayType, int> Rows => new()
    {
        { PlayType.FillManual, 3 }, { PlayType.FillManual, 2 }, { PlayType.BigDecorManual, 3 }, { PlayType.MiniDecorManual, 1 }, { PlayType.MiniDecorManual, 2 },
        { PlayType.SurfaceSelect, 2 }, { PlayType.SurfaceSelect, 3 }, { PlayType.MirrorGlaze, 2 }, { PlayType.MirrorGlaze, 4 },
    };

    private sealed class Look : ISurfaceOption
    {
        public GameObject? MakeSurfacePreview(Camera camera, bool mirror, bool stencil, bool glitter) => null;
    }

    /// <summary>
    /// Positions that add up to zero are centred, and equal gaps of ButtonSpacing rule out a
    /// lopsided row that happens to balance. With spacing s, three buttons sit at -s, 0 and s, and
    /// two at -s/2 and s/2. The background is 3s + 40 wide for three buttons and 2s + 40 for both
    /// two and one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_bar_centres_its_buttons_and_fits_its_background_to_them(PlayType type, int count)
    {
        switch (type)
        {
            case PlayType.FillManual: _gp.ShowFillManualOptions(Fills(count), -1); break;
            case PlayType.BigDecorManual: _gp.ShowBigDecorManualOptions(Enumerable.Range(0, count).Select(_ => (IIconOption)new Decor()).ToArray()); break;
            case PlayType.MirrorGlaze:
                // This bar is filled through the MirrorGlazeUI component on its panel, while the
                // other cases go through Gameplay.
                _view.Panel(type).GameObject.GetComponent<MirrorGlazeUI>()!.Show(Enumerable.Range(0, count).Select(_ => new MirrorGlazeOption()).ToArray(), 0, -1, false);
                break;
            case PlayType.SurfaceSelect: _gp.ShowCakeSurfaceManualOptions(Enumerable.Range(0, count).Select(_ => (ISurfaceOption)new Look()).ToArray(), false, false, false, -1); break;
            default: _gp.ShowMiniDecorManualOptions(Enumerable.Range(0, count).Select(_ => (IPreviewOption)new Sprinkle()).ToArray(), 3, out _, -1); break;
        }
        var xs = Enumerable.Range(0, count).Select(i => Button(type, i).Rect.AnchoredPosition.X).ToArray();
        Assert.Equal(0f, xs.Sum(), 2);
        for (int i = 1; i < count; i++) Assert.Equal(OptionBarView.ButtonSpacing, xs[i] - xs[i - 1], 2);
        var bg = _view.Background.GetComponent<RectTransform>()!;
        Assert.Equal(OptionBarView.ButtonSpacing * Math.Max(count, 2) + 40, bg.SizeDelta.X, 2);
    }

    /// <summary>
    /// Each name must match a case in Choose. The switch there has no default, so an unknown name
    /// would open no bar and select nothing.
    /// </summary>
    public static TheoryData<string> Choices => new() { "fill", "sprinkles", "minidecor", "surface" };

    /// <summary>
    /// Opens the bar afresh with option 1 as the advertised one, then selects option i. Whether
    /// that leads to a video depends on the level style and the presenter's answer, both of which
    /// the caller sets beforehand.
    /// </summary>
    private void Choose(string kind, int i)
    {
        switch (kind)
        {
            case "fill": _gp.ShowFillManualOptions(Fills(3), 1); _gp.SelectFillManualOption(i); break;
            case "sprinkles": _gp.ShowManualOptions(new IPreviewOption[] { new Sprinkle(), new Sprinkle(), new Sprinkle() }, 1); _gp.SelectManualOption(i); break;
            case "minidecor": _gp.ShowMiniDecorManualOptions(new IPreviewOption[] { new Sprinkle(), new Sprinkle() }, 3, out _, 1); _gp.SelectMiniDecorManualOption(i); break;
            // The surface list is empty here, yet selecting an index still has to raise
            // OptionSelected with it.
            case "surface": _gp.ShowCakeSurfaceManualOptions(Array.Empty<ISurfaceOption>(), false, false, false, 1); _gp.SelectCakeSurfaceSelectManualOption(i); break;
        }
    }

    /// <summary>
    /// Option 1 is passed as the advertised one and is also the one chosen, so only the normal
    /// level style can explain why no video is asked for. The selection goes through at once, and
    /// no fill button carries a video badge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void Outside_free_style_no_option_offers_a_video(string kind)
    {
        Gameplay.Level = LevelOf(LevelStyle.Normal);
        Choose(kind, 1);
        Assert.Empty(_videos);
        Assert.Equal(new[] { 1 }, _selected);
        Assert.True(_gp.Playing);
        if (kind == "fill")
            for (int j = 0; j < 5; j++) Assert.False(Shown(Button(PlayType.FillManual, j).VideoBadge));
    }

    /// <summary>
    /// Makes the same choice twice. The first video is reported as not watched, so it is counted
    /// but nothing is selected; the second is watched, so there are two videos and one selection.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void In_free_style_the_advertised_option_needs_the_video(string kind)
    {
        Gameplay.Level = LevelOf(LevelStyle.FreeStyle);
        _presenter.Watch = false;
        Choose(kind, 1);
        Assert.Single(_videos);
        Assert.Empty(_selected);
        _presenter.Watch = true;
        // Readiness is set again before the second try, so the result does not depend on whether
        // the first video used it up.
        Publisher.Current.SetRewardedVideoReady(true);
        Choose(kind, 1);
        Assert.Equal(2, _videos.Count);
        Assert.Equal(new[] { 1 }, _selected);
        // After a watched video optionAds holds -1, the same value the show calls take when no
        // option is advertised.
        Assert.Equal(-1, _gp.optionAds);
    }

    /// <summary>
    /// One watched video covers later fill panels too. The second panel advertises option 0, but it
    /// shows no badge and selecting that option adds no video, so the selections are 2 and 0 with a
    /// single video.
    /// </summary>
    [Fact]
    public void After_one_watched_fill_video_later_fill_panels_show_no_badge()
    {
        Gameplay.Level = LevelOf(LevelStyle.FreeStyle);
        _gp.ShowFillManualOptions(Fills(3), 2);
        Assert.True(Shown(Button(PlayType.FillManual, 2).VideoBadge));
        Assert.False(Shown(Button(PlayType.FillManual, 1).VideoBadge));
        _gp.SelectFillManualOption(2);
        Assert.True(_gp.wathchedFillManualReward);
        Assert.False(Shown(Button(PlayType.FillManual, 2).VideoBadge));
        Assert.True(Shown(Button(PlayType.FillManual, 2).Check));

        _gp.ShowFillManualOptions(Fills(3), 0);
        for (int j = 0; j < 5; j++) Assert.False(Shown(Button(PlayType.FillManual, j).VideoBadge));
        _gp.SelectFillManualOption(0);
        Assert.Equal(new[] { 2, 0 }, _selected);
        Assert.Single(_videos);
    }

    /// <summary>
    /// Follows one automatic piping button through a hold: StartAuto raises OptionPressed and swaps
    /// the idle look for the pressed one, and StopAuto raises OptionReleased and swaps them back.
    /// </summary>
    [Fact]
    public void Automatic_piping_buttons_take_their_colours_and_swap_looks_while_held()
    {
        var on = new List<int>();
        var off = new List<int>();
        _gp.OptionPressed += on.Add;
        _gp.OptionReleased += off.Add;
        // Even with a handler attached to CompletePressed, CompleteHandled must read false once
        // the bar has opened.
        _gp.CompletePressed += () => { };
        var colors = new[] { Color.FromHex("FF8FAB"), Color.FromHex("7FD6C2"), Color.FromHex("FFD77E") };
        _gp.ShowAutoOptions(colors);
        Assert.False(_gp.CompleteHandled);
        Assert.Equal(PlayType.StrokeAuto, _gp.GetOptionType());
        Assert.False(Shown(Button(PlayType.StrokeAuto, 3)));
        Assert.False(Shown(Button(PlayType.StrokeAuto, 4)));
        for (int i = 0; i < 3; i++)
        {
            var b = Button(PlayType.StrokeAuto, i);
            // Both looks get the option's colour when the bar opens, so swapping them during a
            // hold does not change the colour.
            Assert.Equal(colors[i], b.IdleColor!.Color);
            Assert.Equal(colors[i], b.PressedColor!.Color);
            Assert.True(Shown(b.Idle));
            Assert.False(Shown(b.Pressed));
        }
        _gp.StartAuto(1);
        Assert.Equal(new[] { 1 }, on);
        Assert.False(Shown(Button(PlayType.StrokeAuto, 1).Idle));
        Assert.True(Shown(Button(PlayType.StrokeAuto, 1).Pressed));
        _gp.StopAuto(1);
        Assert.Equal(new[] { 1 }, off);
        Assert.True(Shown(Button(PlayType.StrokeAuto, 1).Idle));
        Assert.False(Shown(Button(PlayType.StrokeAuto, 1).Pressed));
    }

    /// <summary>
    /// Making the pictures is spread over frames, so the test compares the recorded frame numbers
    /// and expects them to follow one another without a gap. OptionPicturesRendered may come in the
    /// frame of the last picture or later, but not before it.
    /// </summary>
    [Fact]
    public void Sprinkle_pictures_appear_one_per_frame_and_the_step_hears_after_the_last()
    {
        var cam = new GameObject("SprinklesPreview").AddComponent<Camera>();
        cam.Enabled = false;
        _gp.sprinklesPreviewCamera = cam;
        var options = new[] { new Sprinkle(), new Sprinkle(), new Sprinkle() };
        // Starts below any frame number, so the later comparison fails if the event is not raised.
        int setup = -1;
        _gp.OptionPicturesRendered += () => setup = Time.FrameCount;
        _gp.ShowManualOptions(options, -1);
        Step(5);
        // Single throws unless an option was asked for exactly one preview, so a picture made
        // twice or left out fails here.
        var frames = options.Select(o => o.Frames.Single()).ToArray();
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
        Assert.True(setup >= frames[2]);
        // A preview object is only needed while its picture is taken and must be inactive
        // afterwards.
        Assert.All(options, o => Assert.False(o.Preview.ActiveSelf));
        for (int i = 0; i < 3; i++)
        {
            var b = Button(PlayType.SprinkleManual, i);
            Assert.True(Shown(b));
            // No option is advertised (-1), so the badge is hidden and the pulse is off, and the
            // first option holds the mark.
            Assert.False(Shown(b.Badge));
            Assert.False(b.Pulse!.Enabled);
            Assert.Equal(i == 0, Shown(b.Check));
            Assert.NotNull(b.Icon!.Sprite);
        }
        Assert.False(Shown(Button(PlayType.SprinkleManual, 3)));
        _gp.SelectManualOption(2);
        Assert.True(Shown(Button(PlayType.SprinkleManual, 2).Check));
        Assert.False(Shown(Button(PlayType.SprinkleManual, 0).Check));
    }

    /// <summary>
    /// Covers the three ways a stroke option can look on its button: one colour tints the icon, two
    /// colours add a half in the second colour, and a gradient shows its texture. It then checks
    /// that the mark, the tutorial focus and the correct effect each sit on one button at a time.
    /// </summary>
    [Fact]
    public void Manual_piping_options_show_swatches_halves_and_one_mark()
    {
        var options = new[]
        {
            new ColorOption { colors = new[] { Color.FromHex("FF0000") } },
            new ColorOption { colors = new[] { Color.FromHex("00FF00"), Color.FromHex("0000FF") } },
            new ColorOption { colors = new[] { Color.FromHex("00FF00"), Color.FromHex("0000FF") }, gradient = true, gradientTexture = Texture2D.White },
        };
        var on = new List<int>();
        _gp.OptionPressed += on.Add;
        _gp.ShowStrokeManualOptions(options);
        Assert.True(Shown(_view.Background.Transform));
        // Opening the bar already raises OptionPressed with 0, before any select call. Listeners
        // therefore have to be attached before the bar opens if they need the first option.
        Assert.Equal(new[] { 0 }, on);
        _gp.SelectStrokeManualOption(1);
        OptionButtonView b0 = Button(PlayType.StrokeManual, 0), b1 = Button(PlayType.StrokeManual, 1), b2 = Button(PlayType.StrokeManual, 2);
        Assert.Equal(Color.FromHex("FF0000"), b0.Icon!.Color);
        Assert.False(Shown(b0.SecondColor));
        Assert.True(Shown(b1.SecondColor));
        Assert.Equal(Color.FromHex("0000FF"), b1.SecondColor!.Color);
        Assert.False(Shown(b2.SecondColor)); // a gradient shows its texture, no half
        Assert.Same(Texture2D.White, b2.Icon!.Sprite!.Texture);
        Assert.Equal(new[] { false, true, false }, new[] { Shown(b0.Check), Shown(b1.Check), Shown(b2.Check) });
        Assert.False(Shown(Button(PlayType.StrokeManual, 3)));

        // Pointing the tutorial at option 2 also makes the other buttons non-interactable, so
        // focus and interactivity must agree on each button.
        _gp.TutorialStrokeOption(2);
        for (int j = 0; j < 3; j++)
        {
            Assert.Equal(j == 2, Button(PlayType.StrokeManual, j).Button.Interactable);
            Assert.Equal(j == 2, Shown(Button(PlayType.StrokeManual, j).Focus));
        }
        _gp.ShowCorrectStrokeManualOptionFx(1);
        Assert.Equal(new[] { false, true, false }, new[] { Shown(b0.CorrectFx), Shown(b1.CorrectFx), Shown(b2.CorrectFx) });
        _gp.HideCorrectStrokeManualOptionFx();
        Assert.False(Shown(b1.CorrectFx));
    }

    /// <summary>
    /// The out values must come from the photo panel itself, so the returned object is compared by
    /// identity with the view's panel.
    /// </summary>
    [Fact]
    public void The_photo_panel_hands_back_its_effect_and_button()
    {
        _gp.ShowPhotoManual(out var effect, out var button, out var ui, out _);
        Assert.Same(_view.Panel(PlayType.PhotoManual).GameObject, ui);
        Assert.Equal("PhotoEffect", effect!.Name);
        Assert.NotNull(button!.GetComponent<Button>());
    }

    /// <summary>
    /// Goes through the real touch path instead of calling the select method, so it also covers the
    /// link between a button and its handler.
    /// </summary>
    [Fact]
    public void Pressing_a_button_reaches_the_handler()
    {
        _gp.ShowFillManualOptions(Fills(3), -1);
        // Frames run first so that the bar is laid out before the button's screen bounds are read.
        // The tap then goes to the centre of those bounds.
        Rt.StepFrames(2, 1f / 60f);
        var rect = Button(PlayType.FillManual, 2).Rect.ScreenBounds;
        var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Platform.Script.Tap(c);
        // A scripted tap takes effect over the following frames, so the selection is read only
        // after some steps.
        Step(6);
        Assert.Equal(new[] { 2 }, _selected);
    }

    /// <summary>
    /// Taps all three colours in turn while the tutorial points at colour 1. Only that tap may
    /// reach OptionPressed; those on 0 and 2 must be swallowed.
    /// </summary>
    [Fact]
    public void The_colour_tutorial_lets_the_touch_through_to_the_colour_it_points_at_only()
    {
        var focus = FocusTutorial.Create(UiBuilder.Canvas("Tutorials").Transform);
        _gp.focusTutorial = focus.GameObject;
        var colours = Enumerable.Range(0, 3).Select(i => new ColorOption { colors = new[] { new Color(i * 0.3f, 0.5f, 0.5f) } }).ToArray();
        _gp.ShowStrokeManualOptions(colours);
        // Attached after the bar has opened, because opening it raises OptionPressed for option 0
        // and that entry would spoil the expected list.
        var pressed = new List<int>();
        _gp.OptionPressed += pressed.Add;
        Rt.StepFrames(2, 1f / 60f);
        _gp.TutorialStrokeOption(1);
        Step(90); // the hole has shrunk onto the button
        Assert.True(focus.Open);
        foreach (int i in new[] { 0, 1, 2 })
        {
            var rect = Button(PlayType.StrokeManual, i).Rect.ScreenBounds;
            Platform.Script.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
            Step(6);
        }
        Assert.Equal(new[] { 1 }, pressed);
    }

    [Fact]
    public void A_shown_tutorial_becomes_the_controllers_tutorial_and_is_shown_once()
    {
        var canvas = UiBuilder.Canvas("Tutorials");
        var card = Tutorial.Create(canvas.Transform, "Tutorial0", "Pick a colour", 0);
        _gp.listTut = new[] { card.GameObject };
        _gp.SetCurrentTutorial(0);
        _gp.ActiveTutorial();
        Assert.Same(card.GameObject, _gp.Tutorial); // steps hide it on the first touch through this field
        // Hiding shrinks the card to zero scale, which is read after a step. By then the profile
        // has recorded tutorial 0 as shown.
        _gp.HideTutorial();
        Step();
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);
        Assert.True(Profile.Instance!.TutorialActived[0]);
        // Switched off by hand so that a second showing would be visible. ActiveTutorial must
        // leave it off, because the profile already holds this tutorial.
        card.GameObject.SetActive(false);
        _gp.ActiveTutorial();
        Assert.False(card.GameObject.ActiveSelf);
    }
}
