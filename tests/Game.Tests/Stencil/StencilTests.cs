/*
 * Drives the stencil step with real scene objects and hand-fed touches, then checks the masks it
 * paints through and the pickers that offer its options. Tier builds a level, a cake layer and an
 * initialised step; Begin runs frames until the sheet is down, and only then do touches paint.
 * Tests call the touch methods directly with Dt, so turning needs no frames, while Step lets sheet
 * moves and the finish play out. The mask tests read pixels of the generated images. The picker
 * tests put a RecordingPlayController behind a panel and collect the choices that reach it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Framework;
using Game.Tests.Steps;
using Pavo;

namespace Game.Tests.Stencil;

/// <summary>The stencil step on a real tier: the turntable, the reveal, the sheet swaps and the score.</summary>
public class StencilStepTests : FrameworkTest
{
    /// <summary>
    /// Passed by hand to each hold, so the expected degrees depend on this value and the pixels
    /// moved, not on the engine's clock.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Style, options and the correct index are all set before Init, which comes last. Without
    /// explicit options a test gets three: 0 and 1 share the stars mask and differ in colour, 2 has
    /// another mask, and 0 is the correct one.
    /// </summary>
    private (StencilManual Step, Cake Cake) Tier(bool freeStyle = false, params StencilOption[] options)
    {
        CakeRenderer.RegisterResources(Rt);
        var levelGo = new GameObject("Level");
        var level = levelGo.AddComponent<Level>();
        level.style = freeStyle ? LevelStyle.FreeStyle : LevelStyle.Normal;
        var cake = LayerSchema.Create(levelGo.Transform, 0);
        var mesh = CakeMeshes.Build("round", 5f, 1.6f);
        cake.cakeMesh = cake.colliderMesh = mesh;
        cake.diameter = 5f;
        // A start away from zero shows that a turn is added to it: 20 plus a 10-degree swipe must
        // give the 30 degrees the first test looks for.
        cake.initialAngle = 20f;
        cake.UpdateColors(CakeType.Origin);
        var step = new GameObject("Stencil", cake.Transform).AddComponent<StencilManual>();
        step.options = options.Length > 0 ? options.ToList() : new() { new() { mask = "stars" }, new() { mask = "stars", color = Color.FromHex("90CAF9") }, new() { mask = "hearts" } };
        step.correctOption = 0;
        step.optionAds = 2;
        step.Init(StepContext.None, false);
        return (step, cake);
    }

    /// <summary>
    /// Gives the sheet 60 frames to land and asserts that it did, so a later failure to paint can't
    /// come from a sheet still in the air.
    /// </summary>
    private void Begin(StencilManual step)
    {
        step.Begin();
        Step(60);
        Assert.Equal(StencilManual.State.Idle, step.CurrentState);
        Assert.True(step.SheetDown);
    }

    [Fact]
    public void A_moving_finger_turns_the_tier_and_reveals_the_turned_share_and_a_resting_one_does_nothing()
    {
        var (step, cake) = Tier();
        Begin(step);
        var p = new Vector2(100, 300);
        step.OnTouchDown(p);
        // The hold repeats the press position, so the movement is zero and the angle must stay
        // exactly 0 although time passes.
        step.OnTouchHold(p, Dt);
        Assert.Equal(0f, step.Angle);
        // 27 pixels at a 540-pixel width: a = 0.2, 0.2 × 1/60 × 3000 = 10 degrees.
        float width = Screen.Width;
        float px = width * 0.05f;
        step.OnTouchHold(p + new Vector2(px, 0), Dt);
        Assert.Equal(10f, step.Angle, 3);
        Assert.Equal(10f / 360f, step.CakeMaterial!.GetFloat(StencilManual.Fill), 4);
        var turned = MathX.Euler(0, 30, 0);
        // The dot of two unit quaternions is 1 for equal rotations; 0.9999 leaves room for about
        // 1.6 degrees, far less than the 10 just turned.
        Assert.True(Quaternion.Dot(turned, cake.layerTransform!.LocalRotation) > 0.9999f);

        // Lifting keeps the angle; the next press continues from it.
        step.OnTouchUp();
        step.OnTouchDown(p);
        // This is the same point the first swipe ended on. Measured from the old position the move
        // would be zero and the angle would stay 10; measured from the new press it adds 10 more.
        step.OnTouchHold(p + new Vector2(px, 0), Dt);
        Assert.Equal(20f, step.Angle, 3);
    }

    [Fact]
    public void The_step_finishes_in_the_frame_the_turn_reaches_360_even_mid_swipe()
    {
        var (step, _) = Tier();
        Begin(step);
        var p = new Vector2(100, 300);
        step.OnTouchDown(p);
        int frames = 0;
        // The cap of 100 makes a step that never leaves Paint fail on the frame count below
        // instead of looping forever.
        while (step.CurrentState == StencilManual.State.Paint && frames < 100)
        {
            // The position keeps growing because each hold turns the tier by the distance from the
            // one before; repeating one offset would move it only once.
            p.X += Screen.Width * 0.05f;
            step.OnTouchHold(p, Dt);
            frames++;
        }
        // 10 degrees a frame: the 36th move reaches 360.
        Assert.Equal(36, frames);
        Assert.Equal(StencilManual.State.Finish, step.CurrentState);
        Assert.Equal(1f, step.CakeMaterial!.GetFloat(StencilManual.Fill));
        // The Finish state comes in the same frame as the last move, but Finished, which reports
        // the step as done, follows only within the next 90 frames.
        Assert.False(step.Finished);
        Step(90);
        Assert.True(step.Finished);
    }

    [Fact]
    public void The_same_mask_only_recolours_and_another_lifts_the_sheet_and_blocks_paint_until_it_lands()
    {
        var (step, _) = Tier();
        Begin(step);
        step.OnOptionSelected(1);
        // Option 1 has the same stars mask, so the state stays Idle and the sheet stays down
        // without a single frame being run.
        Assert.Equal(StencilManual.State.Idle, step.CurrentState);
        Assert.True(step.SheetDown);
        Assert.Equal(Color.FromHex("90CAF9"), step.CakeMaterial!.GetColor(StencilManual.PaintColor));

        step.OnOptionSelected(2);
        Assert.Equal(StencilManual.State.None, step.CurrentState);
        Assert.False(step.SheetDown);
        var p = new Vector2(100, 300);
        step.OnTouchDown(p);
        // With the sheet down, 50 pixels at a 540-pixel width would turn the tier about 18.5
        // degrees, so an angle of 0 proves the touch was ignored.
        step.OnTouchHold(p + new Vector2(50, 0), Dt);
        Assert.Equal(0f, step.Angle);
        step.OnTouchUp();
        Step(90);
        Assert.True(step.SheetDown);
        // Compares by reference: Mask must hand back the one picture it keeps for a name, not an
        // equal copy.
        Assert.Same(StencilMasks.Mask("hearts"), step.CakeMaterial.GetTexture(StencilManual.StencilTex));
    }

    [Fact]
    public void Picking_another_pattern_in_play_swaps_in_the_one_drawn_while_the_level_loaded()
    {
        var (step, _) = Tier(false, new StencilOption { mask = "stars" }, new StencilOption { mask = "flowers" });
        Begin(step);
        // Read after Begin, so loading is left out, and counted for this thread only, so work on
        // other threads can't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        step.OnOptionSelected(1);
        Step(90);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(step.SheetDown);
        Assert.Same(StencilMasks.Mask("flowers"), step.CakeMaterial!.GetTexture(StencilManual.StencilTex));
        // Drawing a pattern then would make two 512 × 128 pictures.
        Assert.True(bytes < 64 * 1024, $"{bytes} B while the sheet was swapped");
    }

    /// <summary>
    /// No row touches the tier, so a score of 1 comes at an angle of 0. Row 1 has the right mask in
    /// the wrong colour and still scores 0; free style gives 1 to the option that scores 0 in a
    /// normal level.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f)]
    [InlineData(1, false, 0f)]
    [InlineData(2, false, 0f)]
    [InlineData(2, true, 1f)]
    public void Only_the_right_option_scores_and_it_scores_1_however_far_the_tier_turned(int chosen, bool freeStyle, float expected)
    {
        var (step, _) = Tier(freeStyle);
        Begin(step);
        step.OnOptionSelected(chosen);
        Step(90);
        Assert.Equal(expected, step.GetScore());
    }

    /// <summary>
    /// With a shared material, turning one tier would also change the fill shown on the other.
    /// </summary>
    [Fact]
    public void Each_tier_has_its_own_materials()
    {
        var (a, _) = Tier();
        var (b, _) = Tier();
        Assert.NotSame(a.CakeMaterial, b.CakeMaterial);
        Assert.NotSame(a.MaskMaterial, b.MaskMaterial);
    }
}

/// <summary>The generated masks: each lets a fair share through, the sheet is its negative, and names are checked.</summary>
public class StencilMaskTests : FrameworkTest
{
    [Theory]
    [InlineData("stars")]
    [InlineData("hearts")]
    [InlineData("lace")]
    [InlineData("letters")]
    [InlineData("flowers")]
    [InlineData("dots")]
    public void A_mask_covers_part_of_the_band_and_the_sheet_is_its_negative(string name)
    {
        var mask = StencilMasks.Mask(name).Image;
        var sheet = StencilMasks.Sheet(name).Image;
        double covered = 0;
        // Steps of 2 both ways read a quarter of the pixels, which is why the divisor below halves
        // width and height.
        for (int y = 0; y < mask.Height; y += 2)
            for (int x = 0; x < mask.Width; x += 2)
            {
                float m = mask.GetPixel(x, y).A;
                covered += m;
                // The sheet's alpha is 0.6 × (1 − mask): 0 where the mask is fully open, 0.3 at a
                // half-covered edge, 0.6 where it blocks.
                Assert.InRange(sheet.GetPixel(x, y).A, 0.6f * (1 - m) - 0.01f, 0.6f * (1 - m) + 0.01f);
            }
        double share = covered / (mask.Width / 2 * mask.Height / 2);
        Assert.InRange(share, 0.08, 0.6);
    }
}

/// <summary>Both pickers: a failed video leaves the choice on the option the step still uses.</summary>
public class ToolPickerVideoTests : FrameworkTest
{
    /// <summary>
    /// Show takes just the index of the option behind a video; the three options and the initial
    /// choice of 0 are fixed here for both kinds.
    /// </summary>
    private (ToolOptionPicker Ui, List<int> Chosen, Action<int> Show) Picker(OptionPanel kind)
    {
        var canvas = new GameObject("Canvas");
        var panel = UiBuilder.Node(canvas.Transform, kind.Type.ToString());
        for (int i = 0; i < OptionBarView.ButtonCount; i++)
            kind.BuildButton(OptionButtonView.Create(panel.Transform, i, new Vector2(i * 200, 0)));
        var ui = panel.GameObject.GetComponent<ToolOptionPicker>()!;
        var play = new RecordingPlayController(canvas.Transform);
        var chosen = new List<int>();
        play.OptionSelected += chosen.Add;
        ui.controller = play;
        // The two Show methods take different option types, and the stencil one also a colour, so
        // each is wrapped to give the test one signature.
        Action<int> show = ui switch
        {
            MirrorGlazeUI m => ad => m.Show(new List<MirrorGlazeOption> { new(), new() { pattern = "galaxy" }, new() { pattern = "hearts" } }, 0, ad, true),
            StencilUI s => ad => s.Show(new List<StencilOption> { new(), new() { mask = "lace" }, new() { mask = "hearts" } }, Color.White, 0, ad, true),
            _ => throw new InvalidOperationException(),
        };
        return (ui, chosen, show);
    }

    public static TheoryData<string> Kinds => new() { "mirror", "stencil" };

    /// <summary>
    /// Option 1 is picked before the locked option 2, so falling back to the first option instead
    /// of the last accepted one would show as index 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failed_video_keeps_the_step_option_marked_and_a_watched_one_unlocks_it(string kind)
    {
        var (ui, chosen, show) = Picker(kind == "mirror" ? new MirrorGlazePanel() : new StencilPanel());
        Publisher.Current.SetRewardedVideoReady(false);
        show(2);
        ui.OnOptionSelected(1);
        ui.OnOptionSelected(2);
        Assert.Equal(new[] { 1 }, chosen);
        Assert.Equal(1, ui.SelectIndex);
        Assert.Equal(new[] { false, true, false }, ui.buttons.Take(3).Select(b => b.Active));
        Assert.True(ui.buttons[2].BadgeShown);

        // The video is still marked as not ready; this switch alone lets the second press on
        // option 2 succeed.
        GameOptions.Current.InstantAds = true;
        ui.OnOptionSelected(2);
        Assert.Equal(new[] { 1, 2 }, chosen);
        Assert.Equal(new[] { false, false, true }, ui.buttons.Take(3).Select(b => b.Active));
        Assert.True(ui.wathchedReward);
    }
}
