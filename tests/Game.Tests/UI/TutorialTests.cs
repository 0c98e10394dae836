/*
 * Checks the tutorial overlays: the text card, the focus hole, the sign and the dashed outline
 * hint, plus the memory they use per frame. The tests build each overlay in code on a canvas or a
 * bare object, step frames to let animations run, and feed scripted touches through
 * Platform.Script. Results are read from transforms, colours and flags after the step, since much
 * of the change happens in the frame update. The last class runs the overlays together on top of
 * the home screen and measures allocations.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Game.Tests.UI;

public class TutorialOverlayTests : Game.Tests.Framework.FrameworkTest
{
    private Canvas? _c;
    /// <summary>
    /// Built on first use and then shared by the whole test. A field initializer would run before
    /// the base class constructor, so engine setup done there would come too late for it.
    /// </summary>
    private Canvas _canvas => _c ??= UiBuilder.Canvas("Play");

    [Fact]
    public void Card_hides_through_its_hide_state_and_the_flag_survives_a_saved_restart()
    {
        var card = Tutorial.Create(_canvas.Transform, "Tut", "PICK THE PINK CREAM", 2);
        card.GameObject.SetActive(true);
        Step(2);
        Assert.True(card.isShowed);
        card.ControlAnim!.Play(Tutorial.HideState);
        // The hide state needs one frame to take effect; the zero scale and the profile flag are
        // read only after it.
        Step();
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);
        Assert.True(Profile.Instance!.TutorialActived[2]);
        Assert.False(Profile.Instance.SavePending); // no save request of its own
        // Hiding only sets the flag in memory, so the test asks for the save itself and steps
        // before Restart. The 2 given to Create is the index of the flag that comes back true.
        Profile.Instance.RequestSave();
        Step(2);
        Restart();
        Assert.Equal(new[] { false, false, true, false, false }, Profile.Instance!.TutorialActived);
    }

    [Fact]
    public void Card_text_pulses_between_1_and_1_02()
    {
        var card = Tutorial.Create(_canvas.Transform, "Tut", "TAP", 0);
        card.GameObject.SetActive(true);
        // Both start values lie outside the range 1 to 1.02, so the first sample replaces them and
        // neither can satisfy the checks below by itself.
        float max = 0, min = 2;
        for (int i = 0; i < 90; i++)
        {
            Step();
            float s = card.textDetail!.Transform.LocalScale.X;
            max = MathF.Max(max, s); min = MathF.Min(min, s);
        }
        Assert.InRange(max, 1.019f, 1.0201f);
        Assert.InRange(min, 0.999f, 1.001f);
    }

    [Fact]
    public void Button_pictures_copy_the_option_s_sprite_and_colours()
    {
        var card = Tutorial.Create(_canvas.Transform, "Tut", "TAP", 0);
        var option = UiBuilder.Node(_canvas.Transform, "Option");
        // The picture is a child of the option, and its two colour layers are children of the
        // picture. SetSpriteButton1 is given the option and has to find all three from there.
        var look = UiBuilder.Image(option.Transform, "Look", SpriteFactory.Star(96), Color.White);
        UiBuilder.Image(look.Transform, "A", null, Color.FromHex("112233"));
        UiBuilder.Image(look.Transform, "B", null, Color.FromHex("445566"));
        card.SetSpriteButton1(option.Transform);
        Assert.Same(look.Sprite, card.buttonDemo1!.Sprite);
        Assert.Equal(new Vector2(96, 96), card.buttonDemo1.RectTransform.SizeDelta);
        Assert.Equal(Color.FromHex("112233"), card.buttonDemo1.Transform.GetChild(0).GameObject.GetComponent<UiImage>()!.Color);
        Assert.Equal(Color.FromHex("445566"), card.buttonDemo1.Transform.GetChild(1).GameObject.GetComponent<UiImage>()!.Color);
        card.SetSpriteButton2(UiBuilder.Node(_canvas.Transform, "Empty").Transform); // nothing to copy, no failure
        card.ActiveOption2();
        Assert.True(card.hand2!.GameObject.ActiveSelf && card.buttonDemo2!.GameObject.ActiveSelf);
        card.DisableOption2();
        // False for the "or" proves that the hand and the picture are both hidden.
        Assert.False(card.hand2.GameObject.ActiveSelf || card.buttonDemo2.GameObject.ActiveSelf);
    }

    [Fact]
    public void Focus_hole_blocks_touches_while_it_shrinks_and_lets_the_button_through_after()
    {
        var button = UiBuilder.PrimaryButton(_canvas.Transform, "Target", "GO", new Vector2(300, 150));
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 150));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var focus = FocusTutorial.Create(_canvas.Transform);
        Step();
        focus.Focus(button.Transform);
        // The button is anchored at 0.5, 0.5, so the middle of the screen hits both the button and
        // the hole.
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Ten frames in, the hole is still shrinking and the tap must be swallowed. By frame 74
        // (10 + 4 + 60) it is open and at its final size.
        Step(10);
        Platform.Script.Tap(centre);
        Step(4);
        Assert.Equal(0, clicks);
        Assert.False(focus.Open);
        Step(60);
        Assert.True(focus.Open);
        Assert.Equal(FocusTutorial.FocusSize, focus.circle!.SizeDelta);
        Platform.Script.Tap(centre);
        Step(4);
        Assert.Equal(1, clicks);
        // Away from the hole the mask still takes the touch.
        Platform.Script.Tap(new Vector2(20, 20));
        Step(4);
        Assert.Equal(1, clicks);
        focus.Hide();
        Step(30);
        Assert.False(focus.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_sign_is_reached_through_its_instance()
    {
        Assert.Null(TutorialSign.Instance);
        var sign = TutorialSign.Create(_canvas.Transform);
        Assert.Same(sign, TutorialSign.Instance);
        Assert.False(sign.Showing);
        TutorialSign.Instance!.StartTutorial();
        Assert.True(sign.Showing);
        TutorialSign.Instance.EndTutorial();
        Assert.False(sign.Showing);
        GameObject.Destroy(sign.GameObject);
        // The instance is checked a frame after Destroy, once the removal has been carried out.
        Step();
        Assert.Null(TutorialSign.Instance);
    }
}

public class DashedHintTests : Game.Tests.Framework.FrameworkTest
{
    /// <summary>
    /// Builds a test picture whose inside is white, with a red channel of 1, and whose outside has
    /// a red of 0.9. The outside is deliberately close, so a tracer that accepted nearly full red
    /// would take in the whole picture.
    /// </summary>
    private static Texture2D Mask(int size, Func<int, int, bool> inside)
    {
        var img = new Engine.Rendering.Image(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                img.SetPixel(x, y, inside(x, y) ? Color.White : new Color(0.9f, 0, 0, 1));
        return new Texture2D(img);
    }

    [Fact]
    public void Outline_runs_around_the_fully_red_area_only()
    {
        var outline = DashedHint.TraceOutline(Mask(16, (x, y) => x >= 4 && x < 8 && y >= 2 && y < 12).Image);
        // The area is 4 pixels wide and 10 high, and the outline has one point per pixel edge: 28.
        // Points lie on pixel corners, so x runs to 8 although the last column inside is 7.
        Assert.Equal(2 * (4 + 10), outline.Count);
        Assert.Equal(new Vector2(4, 2), outline[0]);
        Assert.All(outline, p => Assert.True(p.X is 4 or 8 || p.Y is 2 or 12));
        Assert.Equal(4, outline.Min(p => p.X)); Assert.Equal(8, outline.Max(p => p.X));
        Assert.Equal(2, outline.Min(p => p.Y)); Assert.Equal(12, outline.Max(p => p.Y));
        Assert.Empty(DashedHint.TraceOutline(Mask(8, (_, _) => false).Image));
    }

    [Fact]
    public void Holding_a_finger_keeps_the_normal_colour_and_release_restarts_the_glow()
    {
        var go = new GameObject("Hint");
        var line = go.AddComponent<LineRenderer>();
        var hint = go.AddComponent<DashedHint>();
        hint.normalColor = Color.FromHex("FF8FAB");
        var disc = Mask(64, (x, y) => (x - 32) * (x - 32) + (y - 32) * (y - 32) < 400);
        hint.CreateDasedHint(disc);
        Assert.True(line.GameObject.ActiveSelf);
        Assert.True(line.PositionCount > 20);
        // The disc's outline reaches at most 20 pixels from the centre, and 20 / 1024 is about
        // 0.0195, so a centred point fits the range.
        Assert.InRange(line.GetPosition(0).X, -0.02f, 0.02f); // centred, 1024 pixels per unit

        Step(15);
        Assert.NotEqual(hint.normalColor, line.Color); // glowing toward the light colour
        Platform.Script.Press(new Vector2(100, 100)).Hold(40);
        Step(41);
        Assert.False(hint.Glowing);
        Assert.Equal(hint.normalColor, line.Color);
        Platform.Script.Release();
        Step(2);
        Assert.True(hint.Glowing);
        // With the two frames above this makes 15 after the release, the same wait as after the
        // first start, so the glow has begun anew.
        Step(13);
        Assert.NotEqual(hint.normalColor, line.Color);
        hint.StopIdle();
        Assert.False(hint.Glowing);
    }
}

public class OverlayFrameCostTests : ScreensTest
{
    [Fact]
    public void Overlays_allocate_nothing_per_frame_once_running()
    {
        Profile.Instance!.Level = 4;
        UIGlobal.ShowCoinInfo();
        M.OpenScene(SceneID.Home);
        Idle(30);
        var canvas = UiBuilder.Canvas("Play");
        var target = UiBuilder.PrimaryButton(canvas.Transform, "Target", "GO", new Vector2(300, 150));
        var focus = FocusTutorial.Create(canvas.Transform);
        var card = Tutorial.Create(canvas.Transform, "Tut", "TAP", 1);
        card.GameObject.SetActive(true);
        TutorialSign.Create(canvas.Transform).StartTutorial();
        var hint = new GameObject("Hint");
        hint.AddComponent<LineRenderer>();
        var dashed = hint.AddComponent<DashedHint>();
        var mask = new Engine.Rendering.Image(32, 32, Color.White);
        dashed.CreateDasedHint(new Texture2D(mask));
        focus.Focus(target.Transform);
        // Lets the hole finish shrinking and one-time allocations happen before the measurement
        // starts.
        Step(90);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(120);
        // The counter covers this thread only. The difference is taken before the failure message
        // is built, so that string is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
    }
}
