/*
 * Checks the state machine on its own and the play controller in a running level: how a win is
 * booked, how the level copy is prepared, and how the preview, progress dots and debug keys react.
 * Tests that need a level hand StartPlay a callback that builds it, advance frames with Step, then
 * read the results through the static Gameplay, Profile and Statistics members. Anything the play
 * reads at its start, such as the profile level or an analytics subscription, must therefore be
 * set before StartPlay. Tests of plain helpers start no level and call them directly.
 */
using Engine;
using Pavo;

namespace Game.Tests.Play;

public class StatesTests : FlowTest
{
    /// <summary>
    /// Logs its callbacks under its own name, in a list per instance, so each state's full call
    /// sequence can be compared with an expected array.
    /// </summary>
    private sealed class Recording : GameState
    {
        public readonly List<string> Calls = new();
        private readonly string _name;
        public Recording(string name) { _name = name; }
        public override void Enter() => Calls.Add(_name + ".Enter");
        public override void Exit() => Calls.Add(_name + ".Exit");
        public override void Execute() => Calls.Add(_name + ".Execute");
    }

    [Fact]
    public void ChangeState_ExitsTheOldEntersTheNew_AndIgnoresTheCurrentOne()
    {
        var m = new GameStateManager();
        var a = new Recording("a");
        var b = new Recording("b");
        m.ChangeState(a);
        // Changing to the state that is already current must add nothing. If it were treated as a
        // real change, the list would go on with "a.Exit" and a second "a.Enter" before the
        // Execute.
        m.ChangeState(a);
        m.Execute();
        m.ChangeState(b);
        Assert.Equal(new[] { "a.Enter", "a.Execute", "a.Exit" }, a.Calls);
        Assert.Equal(new[] { "b.Enter" }, b.Calls);
        Assert.Same(b, m.CurrentState);
    }

    /// <summary>
    /// Lower bounds belong to the higher bucket: 19.9 still gives "20" but 20 gives "2040", and
    /// 98.9 gives "6099" but 99 gives "100". The last bucket has no upper end, as 500 shows.
    /// </summary>
    public static TheoryData<float, string> Buckets => new()
    {
        { 0f, "20" }, { 19.9f, "20" }, { 20f, "2040" }, { 40f, "4060" }, { 59.99f, "4060" }, { 60f, "6099" }, { 98.9f, "6099" }, { 99f, "100" }, { 500f, "100" },
    };

    [Theory]
    [MemberData(nameof(Buckets))]
    public void DurationBucket(float seconds, string expected) => Assert.Equal(expected, Gameplay.DurationBucket(seconds));

    /// <summary>
    /// Drives a started play to its end and returns the same controller, so the call can wrap
    /// StartPlay. It asserts Finished itself, so a play that stalls fails here and not in a later,
    /// less telling assert.
    /// </summary>
    private Gameplay WinNow(Gameplay gp)
    {
        var level = Gameplay.Level!;
        level.CurrentLayer?.CurrentSurface?.Steps[^1].GetType();
        // The 600 frames are only a ceiling against an endless loop. The photo button appears at
        // some point during the run, so it is looked for on each frame and the photo taken while
        // it is up.
        for (int i = 0; i < 600 && !gp.Finished; i++)
        {
            if (gp.photoButton?.ActiveSelf == true) gp.TakePhoto();
            Step();
        }
        Assert.True(gp.Finished);
        return gp;
    }

    [Fact]
    public void WinningNormalLevel5_BooksLevel6_AndCollectsLevel5sKey()
    {
        Profile.Instance!.Level = 5;
        // Read before the play starts, because the win raises the counter and the analytics name
        // below carries the raised number.
        int plays = Profile.Instance.PlayCount;
        var named = new List<string>();
        // Subscribed before the level starts, so no event of this play is missed.
        Analytics.Instance!.Logged += (name, _, _) => named.Add(name);
        // A one-frame step keeps the play far below 20 seconds, so DurationBucket gives "20" and
        // both timed event names end in _20.
        var gp = WinNow(StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 1))));
        Assert.Equal(6, Profile.Instance.Level);
        Assert.Equal(plays + 1, Profile.Instance.PlayCount);
        // The key belongs to the level just won, 5, although the profile already stands at 6.
        Assert.True(Statistics.Instance!.IsKeyCollected(5));
        Assert.Contains("level_5_complete", named);
        Assert.Contains("level_5_complete_time_20", named);
        Assert.Contains($"gameplay_{plays + 1}_complete_time_20", named);
        // The level copy outlives the scene under the catalogue's object.
        Assert.Same(AssetManager.Instance!.Transform, Gameplay.Level!.Transform.Parent);
        Profile.Instance.WaitForSaves(); // the gallery picture is written on a worker
        // The win hands its photo to the gallery; drawn without a window it holds nothing, so it is not kept.
        Assert.True(LogLines.Contains("the photo of 'Test' came out blank"));
        Assert.DoesNotContain("Test", Profile.Instance.Data!.galleryCakes);
        _ = gp;
    }

    /// <summary>
    /// VIP progress is counted apart from the normal one: the win raises VipLevel by one, while
    /// Level stays at 5 and its key stays uncollected.
    /// </summary>
    [Fact]
    public void WinningVipLevel_LeavesTheNormalLevel()
    {
        Profile.Instance!.Level = 5;
        int vip = Profile.Instance.VipLevel;
        WinNow(StartPlay(parent =>
        {
            var go = Template(s => AddStep<TestStep>(s, t => t.frames = 1))(parent);
            // Set on the built object before the callback returns it, so the play knows the level
            // as VIP from its start.
            go.GetComponent<Level>()!.type = CakeType.Vip;
            return go;
        }));
        Assert.Equal(5, Profile.Instance.Level);
        Assert.Equal(vip + 1, Profile.Instance.VipLevel);
        Assert.False(Statistics.Instance!.IsKeyCollected(5));
    }

    [Fact]
    public void Play_WhilePlaying_DoesNotBeginTheLevelAgain()
    {
        TestStep? step = null;
        var gp = StartPlay(Template(s => step = AddStep<TestStep>(s, t => t.frames = 0)));
        // The step is taken from the level in play, so the count belongs to the very object that
        // play drives.
        var first = (TestStep)Gameplay.Level!.layers[0].surfaces[0].Steps[0];
        Assert.Equal(1, first.BeginCount);
        // StartPlay has already begun the level. A second Play that began it again would raise
        // BeginCount to 2, at once or in the next frame.
        gp.Play();
        Step();
        Assert.Equal(1, first.BeginCount);
    }

    [Fact]
    public void Init_NamesTheCopyLikeTheTemplate_AndPaintsTableAndStand()
    {
        var gp = StartPlay(parent =>
        {
            var go = Template(s => AddStep<TestStep>(s, t => t.frames = 0))(parent);
            var l = go.GetComponent<Level>()!;
            // Both colours are put on the level before the callback returns, so they are there
            // when the table and stand are painted.
            l.backgroundColor = Color.FromHex("336699");
            l.diskColor = Color.FromHex("996633");
            return go;
        });
        Assert.Equal("Test", Gameplay.Level!.Name);
        Assert.Equal(Color.FromHex("336699"), gp.table!.Material.Color);
        Assert.Equal(Color.FromHex("996633"), gp.disk!.Material.Color);
        Assert.NotNull(Gameplay.CorrectTexture);
        // The preview shows the very texture held in CorrectTexture, not a second rendering of the
        // target.
        Assert.Same(Gameplay.CorrectTexture, gp.previewImage!.Texture);
        Assert.Equal("Level 1\nTest", gp.levelName!.Value);
    }

    [Fact]
    public void CompleteButton_PulsesOnlyTheFirstTimeEver()
    {
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 0)));
        // Clearing the saved flag makes the next showing count as the first ever.
        // ShowCompleteButton sets it again, which is what stops later pulses.
        Profile.Instance!.DoneTutorialActived = false;
        gp.ShowCompleteButton();
        Assert.True(gp.CompleteButtonPulsing);
        Assert.True(Profile.Instance.DoneTutorialActived);
        gp.HideCompleteButton();
        // A fresh controller shares only the profile with the first one. That it does not pulse
        // proves the flag is remembered in the profile and not in the play. The button itself must
        // still appear.
        var second = new GameObject("G").AddComponent<Gameplay>();
        second.completeButton = new GameObject("B");
        second.ShowCompleteButton();
        Assert.False(second.CompleteButtonPulsing);
        Assert.True(second.completeButton.ActiveSelf);
    }

    [Fact]
    public void TargetPreview_TwoTapsZoomInAndBack()
    {
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 0)));
        var frame = gp.PreviewImage!;
        // Taken before the first tap, to prove that zooming back restores the exact resting place
        // and not only the scale.
        var rest = Engine.UI.RectTransform.Of(frame).AnchoredPosition;
        gp.OnClickPreview();
        // Fifty frames let the zoom run out before the scale is read; a value read earlier could
        // lie between 1 and 2.5.
        Step(50);
        Assert.Equal(2.5f, frame.Transform.LocalScale.X, 3);
        gp.OnClickPreview();
        Step(50);
        Assert.Equal(1f, frame.Transform.LocalScale.X, 3);
        Assert.Equal(rest, Engine.UI.RectTransform.Of(frame).AnchoredPosition);
    }

    [Fact]
    public void EmptyBottleSkinName_LoadsTheJarBottle()
    {
        Assert.Equal("jar_bottle", Gameplay.BottleSkinName(""));
        Assert.Equal("jar_bottle", Gameplay.BottleSkinName(null));
        Assert.Equal("tube_candy", Gameplay.BottleSkinName("tube_candy"));
    }

    [Fact]
    public void ScreenShotName_HasTheDocumentedShape()
    {
        var name = GameplayScene.ScreenShotName(1920, 1080);
        // The pattern is anchored only at its end, because the name starts with the data folder,
        // which differs by machine and is checked on the next line.
        Assert.Matches(@"/screenshots/screen_1920x1080_\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$", name);
        Assert.StartsWith(Rt.DataFolder.Path + "/screenshots/", name);
    }

    [Fact]
    public void StrokePreviewSlots_Alternate()
    {
        var gp = new GameObject("G").AddComponent<Gameplay>();
        var a = new GameObject("A").AddComponent<StrokeManual>();
        var b = new GameObject("B").AddComponent<StrokeManual>();
        var c = new GameObject("C").AddComponent<StrokeManual>();
        // The two slots are filled in turn: a goes to the first, b to the second, and c replaces a
        // in the first, so b survives the third call.
        gp.SetStrokePreview(a);
        gp.SetStrokePreview(b);
        gp.SetStrokePreview(c);
        Assert.Same(c, gp.StrokeManualFirst);
        Assert.Same(b, gp.StrokeManualSecond);
    }

    [Fact]
    public void FreeStyleLevel_CountsMiniLevelsAsDots_AndMarksThemAsStepsEnd()
    {
        var gp = StartPlay(parent =>
        {
            var go = Template(s =>
            {
                AddStep<StrokeManual>(s, t => t.frames = 1);
                AddStep<StrokeManual>(s, t => t.frames = 1);
                AddStep<FakeFill>(s, t => t.frames = 0);
            })(parent);
            go.GetComponent<Level>()!.style = LevelStyle.FreeStyle;
            return go;
        });
        // Piping counts once, the fill once, the photo once.
        Assert.Equal(3, gp.FreeStyleDotCount);
        Assert.True(gp.boxProgressLevelFree!.GameObject.ActiveSelf);
        var dots = gp.boxProgressDots!;
        Assert.True(dots.GetChild(2).GameObject.ActiveSelf);
        // Three dots use children 0 to 2. The box holds more dots than this level needs, and the
        // spare ones must stay hidden.
        Assert.False(dots.GetChild(3).GameObject.ActiveSelf);
        // The count includes the dot being worked on, so it is 1 while the piping has only begun
        // and 2 once the fill is current.
        Assert.Equal(1, gp.FreeStyleDotsDone);
        // Both strokes share one dot, so the count moves on only after the second of them ends.
        // The loop stops at that moment, or after 60 frames.
        for (int i = 0; i < 60 && gp.FreeStyleDotsDone < 2; i++) Step();
        Assert.Equal(2, gp.FreeStyleDotsDone);
        // Dot 1 is the current one now; dot 0 is done; dot 2 still pending.
        Assert.True(dots.GetChild(1).GetChild(2).GameObject.ActiveSelf);
        // Each dot keeps its looks as children: 0 for pending, 1 for done and 2 for current.
        Assert.True(dots.GetChild(0).GetChild(1).GameObject.ActiveSelf);
        Assert.True(dots.GetChild(2).GetChild(0).GameObject.ActiveSelf);
        // Free-style levels never carry a key.
        Assert.False(Gameplay.Level!.HasKey);
    }

    [Fact]
    public void TargetPicture_KeptFromAnotherLevel_IsRenderedAgain()
    {
        var stale = new Engine.Rendering.RenderTexture(8, 8);
        // The picture is stored together with the name of the level it shows. StartPlay finds a
        // name other than "Test" and must replace the texture.
        Gameplay.SetCorrectTexture(stale, "SomeOtherLevel");
        StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 0)));
        Assert.NotSame(stale, Gameplay.CorrectTexture);
        Assert.True(Gameplay.HasCorrectTextureFor("Test"));

        // A picture handed over for this level (the bakery renders the next one) is used as it is.
        var given = new Engine.Rendering.RenderTexture(8, 8);
        // Plain assignment gives no level name, yet the picture must count as the one for the
        // level in play.
        Gameplay.CorrectTexture = given;
        Assert.True(Gameplay.HasCorrectTextureFor("Test"));
    }

    [Fact]
    public void DebugKeys_PressAndReleaseOptions()
    {
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 0)));
        var calls = new List<string>();
        gp.OptionPressed += i => calls.Add("on" + i);
        gp.OptionReleased += i => calls.Add("off" + i);
        // The number keys count from 1 and the options from 0, so key 2 stands for option 1.
        Platform.Script.PressKey(Engine.Input.Key.D2);
        // Three frames leave room for both the press and the release, and each must be reported
        // exactly once.
        Step(3);
        Assert.Equal(new[] { "on1", "off1" }, calls);
    }
}
