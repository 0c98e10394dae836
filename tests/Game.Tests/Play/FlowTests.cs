/*
 * Drives a level from its start to the win on small levels built in code: steps, surfaces, placing
 * a second layer, undo, the key and the closing photo. Tests that call StartPlay run in the real
 * gameplay scene, where Step() alone moves everything on. The others build a level with NewLevel
 * and no controller, so they call DoFrame themselves after each Step(); those that play a surface
 * or layer call Init and then Begin first. Options, config, the player's level, the current level
 * and CakeSurface.StepId are reached through statics, so a test sets what it needs before the
 * level is started or initialised.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Pavo;

namespace Game.Tests.Play;

public class FlowTests : FlowTest
{
    [Theory]
    [InlineData(false, "new")]
    [InlineData(true, "replay")]
    public void A_play_reports_whether_it_was_started_from_the_result_screens_replay(bool replayed, string expected)
    {
        // Set before StartPlay, because missionStarted is sent while the play scene starts and
        // carries this flag as its type.
        UIResult.Replayed = replayed;
        StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 0)));
        Assert.Equal(expected, Events.Last("missionStarted")?["missionStartedType"]);
    }

    [Fact]
    public void OneLayerLevel_LastStep_MovesToFinishingView_AndWinsTwoRealSecondsLater()
    {
        // The quick photo has to be registered before StartPlay, since the level takes its photo
        // step from that template; the real one would wait for its button and the win would not
        // come.
        UseQuickPhoto();
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 3)));
        var level = Gameplay.Level!;
        // The 200 frame bound makes a level that never finishes fail the assert below instead of
        // hanging the run.
        int frames = 0;
        while (!level.Finished && frames++ < 200) Step();
        Assert.True(level.Finished);
        Assert.Null(level.RunningPutLayer);
        float finishedAt = Time.RealtimeSinceStartup;

        // 1.9 s later: the camera has nearly arrived, the level is not yet won.
        Step(114);
        Assert.False(gp.Finished);
        // Scaled time does not matter: the delay is real time.
        Time.TimeScale = 0.25f;
        // 114 + 10 frames at 60 per second are 2.07 real seconds. At a quarter speed the last ten
        // add only 0.04 scaled seconds, 1.94 in all, so a delay counted in scaled time would not
        // have won yet.
        Step(10);
        // Restored before the asserts, so that a failing one does not leave the clock slowed.
        Time.TimeScale = 1f;
        Assert.True(gp.Finished);
        Assert.InRange(Time.RealtimeSinceStartup - finishedAt, 2f, 2.1f);
        var finish = level.finishCameraTransform!;
        // The controller adapts the authored pose through Framed, so the camera is compared with
        // that result and not with the finish transform itself. The 0.2 units leave room for the
        // end of the move.
        var framed = gp.CameraController!.Framed(finish.Position, finish.Rotation);
        Assert.True(Vector3.Distance(gp.camera!.Transform.Position, framed) < 0.2f);
        // The fixture starts the player at level 1, so one win makes it 2.
        Assert.Equal(2, Profile.Instance!.Level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLevelsFileName_IsShownOnlyToDevelopers(bool developer)
    {
        // The option is set before the scene opens, so the label is built under it.
        GameOptions.Current.Developer = developer;
        UseQuickPhoto();
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 100)));
        Assert.Equal(developer, gp.levelName!.GameObject.ActiveInHierarchy);
        // The text holds the level's name in both cases; only its visibility depends on the
        // option.
        Assert.Contains(Gameplay.Level!.Name, gp.levelName.Value);
    }

    [Fact]
    public void TwoLayerLevel_PlacesTheSecondLayer_ThenPlaysItToTheWin()
    {
        UseQuickPhoto();
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 2), s => AddStep<TestStep>(s, t => t.frames = 2)));
        var level = Gameplay.Level!;
        // The second layer is handed to a PutLayer only after the first layer's steps are done,
        // hence the wait.
        for (int i = 0; i < 20 && level.RunningPutLayer == null; i++) Step();
        var put = level.RunningPutLayer;
        Assert.NotNull(put);
        Assert.Same(level.layers[1], put!.Layer);
        Step(70); // the drop settles 2 units above the cake
        var at = new Vector2(270, 500);
        Platform.Script.Press(at);
        // 20 moves of 40 px make 800 px, about 4.2 units at 5 units per 960 px. That is more than
        // the 2 units needed, so the height check below also shows that the layer stops at MinY.
        for (int i = 1; i <= 20; i++) Platform.Script.MoveTo(at - new Vector2(0, 40 * i));
        Platform.Script.Release();
        Step(30);
        Assert.True(put.Placed);
        Assert.Equal(put.MinY, level.layers[1].Transform.LocalPosition.Y, 3);
        for (int i = 0; i < 300 && !gp.Finished; i++) Step();
        Assert.True(gp.Finished);
        Assert.Equal(1, Count("miniLevelCompleted", "layer"));
    }

    /// <summary>
    /// Builds a PutLayer for the upper of two layers without steps, outside the gameplay scene.
    /// Nothing else updates it, so the caller has to move it on with Frame.
    /// </summary>
    private (PutLayer put, Cake layer) NewPutLayer()
    {
        var level = NewLevel("L", _ => { }, _ => { });
        var layer = level.layers[1];
        var put = new PutLayer(layer);
        return (put, layer);
    }

    /// <summary>
    /// The engine's frame goes first, so that DoFrame works with the new time and the scripted
    /// touch of that frame.
    /// </summary>
    private void Frame(PutLayer put)
    {
        Step();
        put.DoFrame();
    }

    /// <summary>
    /// The layer starts 5 units above its rest and drops to 2 above it. The finger then goes up 600
    /// px, which would be 3.1 units more, and back down 100 px. The expected height is 0.52 below
    /// the cap, so the part of the lift beyond the cap is not stored up and the way down counts at
    /// once.
    /// </summary>
    [Fact]
    public void PutLayer_NeverRisesAboveTwoUnits()
    {
        var (put, layer) = NewPutLayer();
        float rest = put.MinY;
        Assert.Equal(rest + 5f, layer.Transform.LocalPosition.Y, 3);
        for (int i = 0; i < 70; i++) Frame(put); // the 1 s drop to hover height
        Assert.Equal(rest + 2f, layer.Transform.LocalPosition.Y, 2);

        Platform.Script.Press(new Vector2(270, 300)).MoveTo(new Vector2(270, 900)).MoveTo(new Vector2(270, 800));
        // The press and both moves need frames of their own: merged into one move they would be
        // 500 px upwards, and the layer would stay at the cap.
        for (int i = 0; i < 4; i++) Frame(put);
        // Lifting was capped at rest + 2; moving back down by 100 px of 960 lowers by 100/960*5.
        Assert.Equal(rest + 2f - 100f / 960f * 5f, layer.Transform.LocalPosition.Y, 3);
        Assert.False(put.Placed);
    }

    // A drag of `pixels` down from the hover height, then the finger lifts (960 px = 5 units).
    [Theory]
    [InlineData(250f, false)]  // 0.70 above the seat: floats back up, the hint returns
    [InlineData(60f, false)]
    [InlineData(330f, true)]   // 0.28 above the seat: settles onto it
    public void PutLayer_ReleasedShortOfItsSeat_SettlesWhenCloseElseReturnsWithTheHint(float pixels, bool seats)
    {
        UseQuickPhoto();
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 2), s => AddStep<TestStep>(s, t => t.frames = 2)));
        var level = Gameplay.Level!;
        for (int i = 0; i < 20 && level.RunningPutLayer == null; i++) Step();
        var put = level.RunningPutLayer!;
        var layer = put.Layer;
        Step(70);
        var hint = gp.putLayerTutorial!;
        Assert.True(hint.ActiveSelf);
        var at = new Vector2(270, 700);
        Platform.Script.Press(at);
        // Ten equal moves add up to `pixels`. For 60 px that is 0.31 units, which leaves the layer
        // 1.69 above its seat.
        for (int i = 1; i <= 10; i++) Platform.Script.MoveTo(at - new Vector2(0, pixels * i / 10));
        Step(11);
        Assert.False(hint.ActiveSelf); // hidden while the layer is held
        // The drag alone has not seated the layer, so what follows is the effect of letting go.
        Assert.True(layer.Transform.LocalPosition.Y - put.MinY > 0.2f);
        Platform.Script.Release();
        Step(40);
        Assert.Equal(seats, put.Placed);
        // A layer that is not seated goes back to exactly MaxY, the hover height, wherever it was
        // released.
        Assert.Equal(seats ? put.MinY : put.MaxY, layer.Transform.LocalPosition.Y, 3);
        Assert.Equal(!seats, hint.ActiveSelf);
        Assert.Equal(seats ? 1 : 0, Count("miniLevelCompleted", "layer"));

        if (seats) return;
        // The returned layer can still be dragged all the way down.
        Platform.Script.Drag(at, at - new Vector2(0, 500), 10);
        // 500 px are 2.6 units, enough for the full 2 from the hover height; the 40 frames cover
        // the ten moves and the settling.
        Step(40);
        Assert.True(put.Placed);
    }

    [Fact]
    public void PutLayer_CompletesOnlyAtRestingHeight_AndOnlyOnce()
    {
        var (put, layer) = NewPutLayer();
        for (int i = 0; i < 70; i++) Frame(put);
        // The counter is static, so the test compares with its value before the drag and not with
        // a fixed number.
        int stepId = CakeSurface.StepId;
        // Two units need 2/5 of the screen (384 px); keep dragging well past it.
        Platform.Script.Press(new Vector2(270, 800));
        // 12 moves of 60 px are 720 px, or 3.75 units. The drag goes on after the seat is reached,
        // so a second completion would show up in the counts below.
        for (int i = 1; i <= 12; i++) Platform.Script.MoveTo(new Vector2(270, 800 - 60 * i));
        Platform.Script.Release();
        for (int i = 0; i < 16; i++) Frame(put);
        Assert.True(put.Finished);
        Assert.Equal(put.MinY, layer.Transform.LocalPosition.Y, 4);
        Assert.Equal(stepId + 1, CakeSurface.StepId);
        Assert.Equal(1, Count("miniLevelCompleted", "layer"));
        Assert.Equal(1, Count("miniLevelStarted", "layer"));
    }

    [Fact]
    public void PutLayer_TouchStartingOnTheInterface_DoesNotMoveTheLayer()
    {
        var (put, layer) = NewPutLayer();
        for (int i = 0; i < 70; i++) Frame(put);
        float y = layer.Transform.LocalPosition.Y;
        // Each position now counts as interface. Without this the 700 px drag would be worth 3.6
        // units and would seat the layer.
        Rt.Input.PointerOverInterface = _ => true;
        Platform.Script.Press(new Vector2(270, 800)).MoveTo(new Vector2(270, 100)).Release();
        for (int i = 0; i < 5; i++) Frame(put);
        Assert.Equal(y, layer.Transform.LocalPosition.Y, 4);
        Assert.False(put.Placed);
    }

    /// <summary>Runs a lone surface (no controller) until it is finished.</summary>
    private void RunSurface(CakeSurface surface, int maxFrames = 400)
    {
        // Running out of frames raises no error, so the caller has to assert Finished itself.
        for (int i = 0; i < maxFrames && !surface.Finished; i++)
        {
            Step();
            surface.DoFrame();
        }
    }

    [Fact]
    public void ConsecutiveStepsOfOneTool_AreOneMiniLevel()
    {
        CakeSurface? surface = null;
        var level = NewLevel("L", s =>
        {
            for (int i = 0; i < 3; i++) AddStep<StrokeManual>(s, t => t.frames = 2);
            AddStep<FakeSprinkle>(s, t => t.frames = 2);
        });
        level.Init(false);
        surface = level.layers[0].surfaces[0];
        surface.Begin(null, null);
        RunSurface(surface);
        Assert.True(surface.Finished);

        var mini = Events.Records.Where(r => r.Name is "miniLevelStarted" or "miniLevelCompleted")
            .Select(r => $"{r.Name}:{r["miniMissionName"]}:{r["miniMissionID"]}").ToArray();
        Assert.Equal(new[]
        {
            "miniLevelStarted:stroke:1", "miniLevelCompleted:stroke:1",
            "miniLevelStarted:sprinkle:2", "miniLevelCompleted:sprinkle:2",
        }, mini);
        // The id begins at 1 and goes up once per completed mini level, not per step: four steps
        // in two runs leave it at 3.
        Assert.Equal(3, CakeSurface.StepId);
        Assert.Equal(1, (int)Events.Last("miniLevelStarted")!["missionID"]!);
    }

    [Fact]
    public void Undo_OnThirdPipingStep_ClearsTheWholeRunAndRestartsAtItsFirst()
    {
        var level = NewLevel("L", s =>
        {
            AddStep<FakeSprinkle>(s, t => t.frames = 1);
            for (int i = 0; i < 3; i++) AddStep<StrokeManual>(s, t => t.frames = 2);
        });
        level.Init(false);
        var surface = level.layers[0].surfaces[0];
        surface.Begin(null, null);
        for (int i = 0; i < 100 && surface.StepIndex < 3; i++) { Step(); surface.DoFrame(); }
        Assert.Equal(3, surface.StepIndex);
        // Index 0 is the sprinkle step and the rest are the piping run. The cast would throw on
        // another kind of step, so it also relies on Init(false) adding no photo step here.
        var pipes = surface.Steps.Skip(1).Cast<StrokeManual>().ToArray();
        Assert.True(pipes[0].Finished && pipes[1].Finished);

        surface.Undo();
        // From step 3 the undo goes back over its neighbours of the same tool, 2 and 1, and stops
        // at the sprinkle step.
        Assert.Equal(1, surface.StepIndex);
        Assert.All(pipes, p => Assert.Equal(1, p.ClearCount));
        Assert.All(pipes, p => Assert.False(p.Finished));
        Assert.Equal(0, ((TestStep)surface.Steps[0]).UndoCount);
        Assert.Contains(Events.Records, r => r.Name == "interstitial" && (string?)r["placement"] == "Undo");
    }

    [Fact]
    public void Undo_OnAnotherTool_CallsOnlyThatStepsUndo()
    {
        var level = NewLevel("L", s =>
        {
            AddStep<StrokeManual>(s, t => t.frames = 1);
            AddStep<FakeSprinkle>(s, t => t.frames = 0);
        });
        level.Init(false);
        var surface = level.layers[0].surfaces[0];
        surface.Begin(null, null);
        for (int i = 0; i < 50 && surface.StepIndex < 1; i++) { Step(); surface.DoFrame(); }
        surface.Undo();
        // The current step stays current, and the finished piping step before it is not cleared.
        Assert.Equal(1, surface.StepIndex);
        Assert.Equal(1, ((TestStep)surface.Steps[1]).UndoCount);
        Assert.Equal(0, ((StrokeManual)surface.Steps[0]).ClearCount);
    }

    public static TheoryData<int, bool, bool, bool> KeyCases => new()
    {
        // level, collected before, VIP level, key expected
        { 6, false, false, true },
        { 7, false, false, false },
        { 6, true, false, false },
        { 6, false, true, false },
        { 2, false, false, false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeyPlacement_FollowsStartLevelSpawnRateAndCollection(int playerLevel, bool collected, bool vip, bool expected)
    {
        // With these values a key is due at level 6; 7 is off the interval of 3, and 2 lies before
        // the start level.
        Config.Instance!.InComeData.Key = new KeyData { StartLevel = 3, SpawnRate = 3 };
        Profile.Instance!.Level = playerLevel;
        if (collected) Statistics.Instance!.CollectKey(playerLevel);
        var pts = Enumerable.Range(0, 9).Select(i => new Vector2(i * 0.1f, 0.5f)).ToList();
        var level = NewLevel("L", s =>
        {
            // Each step gets its own copy of the points, so the steps do not share one list.
            for (int i = 0; i < 3; i++) AddStep<StrokeManual>(s, t => t.points = new List<Vector2>(pts));
            // An authored key: kept when one is due, destroyed otherwise.
            new GameObject(CakeSurface.KeyObjectName, s);
        });
        level.type = vip ? CakeType.Vip : CakeType.Origin;
        var surface = level.layers[0].surfaces[0];
        var authored = surface.Transform.Find(CakeSurface.KeyObjectName)!.GameObject;
        // Removed at once and before Init, so a key found afterwards was placed by the level
        // itself.
        GameObject.DestroyImmediate(authored);
        level.Init(false);
        Step();
        Assert.Equal(expected, level.HasKey);
        var key = surface.KeyObject;
        Assert.Equal(expected, key != null);
        if (!expected) return;
        // The step at 2/3 of three piping steps is the third; the point at 2/3 of nine is index 6.
        var step = (StrokeManual)surface.Steps[2];
        Assert.Same(step.KeyParent, key!.Transform.Parent);
        // Point 6 is (6 * 0.1, 0.5), which gives the key's x and y under KeyParent.
        Assert.Equal(new Vector3(0.6f, 0.5f, -0.4f), key.Transform.LocalPosition);
    }

    [Fact]
    public void AuthoredKeys_StayWhenAKeyIsDue_AndAreDestroyedWhenNot()
    {
        Config.Instance!.InComeData.Key = new KeyData { StartLevel = 3, SpawnRate = 3 };
        foreach (var (playerLevel, kept) in new[] { (6, true), (7, false) })
        {
            Profile.Instance!.Level = playerLevel;
            var level = NewLevel("L" + playerLevel, s =>
            {
                AddStep<StrokeManual>(s);
                new GameObject(CakeSurface.KeyObjectName, s);
            });
            var surface = level.layers[0].surfaces[0];
            var authored = surface.Transform.Find(CakeSurface.KeyObjectName)!.GameObject;
            level.Init(false);
            // One frame passes, so that a destroy put off to the end of the frame has happened
            // before the check.
            Step();
            Assert.Equal(kept, authored.IsAlive());
            if (kept) Assert.Same(authored, surface.KeyObject);
        }
    }

    [Fact]
    public void PlacedKey_IsShownOnlyWhileAPipingStepIsCurrent()
    {
        // Start level 1 and rate 1 make a key due at level 4, so this test depends only on the
        // current step.
        Config.Instance!.InComeData.Key = new KeyData { StartLevel = 1, SpawnRate = 1 };
        Profile.Instance!.Level = 4;
        var level = NewLevel("L", s =>
        {
            AddStep<StrokeManual>(s, t => { t.frames = 1; t.points = new List<Vector2> { Vector2.Zero, Vector2.One }; });
            AddStep<FakeSprinkle>(s, t => t.frames = 0);
        });
        level.Init(false);
        var surface = level.layers[0].surfaces[0];
        surface.Begin(null, null);
        Assert.True(surface.KeyObject!.ActiveSelf);
        for (int i = 0; i < 20 && surface.StepIndex < 1; i++) { Step(); surface.DoFrame(); }
        Assert.False(surface.KeyObject!.ActiveSelf);
    }

    [Fact]
    public void SurfaceWithoutSteps_FinishesAtOnce_AndTheLayerMovesOnInTheSameFrame()
    {
        var level = NewLevel("L", s => AddStep<TestStep>(s, t => t.frames = 1));
        var layer = level.layers[0];
        var emptyGo = new GameObject("Empty", layer.Transform);
        var empty = emptyGo.AddComponent<CakeSurface>();
        var thirdGo = new GameObject("Third", layer.Transform);
        var third = thirdGo.AddComponent<CakeSurface>();
        AddStep<TestStep>(thirdGo.Transform, t => t.frames = 0);
        // The three surfaces are set before Init, which has to see the final list; the middle one
        // has no steps.
        layer.surfaces = new[] { layer.surfaces[0], empty, third };
        level.Init(false);
        level.Begin();
        for (int i = 0; i < 20 && layer.SurfaceIndex == 0; i++) { Step(); layer.DoFrame(); }
        // The loop stops in the frame that leaves surface 0. Index 2 at that point means the empty
        // surface was passed within the same DoFrame.
        Assert.Equal(2, layer.SurfaceIndex);
        Assert.True(empty.Finished);
        Assert.True(thirdGo.ActiveSelf);
        Assert.Equal(1, ((TestStep)third.Steps[0]).BeginCount);
    }

    [Fact]
    public void PhotoStep_EndsEveryLevel_AndFinishesOnItsButton()
    {
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 1)));
        var surface = Gameplay.Level!.layers[0].surfaces[0];
        // The template adds only a TestStep, so the last step was appended by the game.
        // UseQuickPhoto is not called, which keeps the real photo step.
        Assert.IsType<PhotoManual>(surface.Steps[^1]);
        for (int i = 0; i < 30 && !(gp.photoButton?.ActiveSelf ?? false); i++) Step();
        Assert.True(gp.isPhoto);
        Step(20);
        // Twenty frames without a press leave the step open: it does not time out in that span.
        Assert.False(surface.Steps[^1].Finished);
        gp.TakePhoto();
        for (int i = 0; i < 200 && !gp.Finished; i++) Step();
        Assert.True(gp.Finished);
        Assert.NotNull(Gameplay.ResultTexture);
    }
}
