/*
 * Checks how buttons react to desktop input: Enter and Space press the main button on top, and a
 * resting mouse highlights the button beneath it. The key tests send scripted keys and read a list
 * of clicks, while the mouse test replaces the runtime's input source with one it controls
 * directly. In both, a frame has to run after a change to the screen or the mouse before its
 * effect can be read.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class MainButtonTests : UiTestBase
{
    /// <summary>
    /// The name serves as object name, caption and click entry, so the list shows which button was
    /// pressed and in what order.
    /// </summary>
    private Button MainButton(Transform parent, string name, Vector2 centre, List<string> clicks)
    {
        var b = UiBuilder.PrimaryButton(parent, name, name, new Vector2(400, 200));
        b.RectTransform.Place(Vector2.Zero, new Vector2(400, 200), centre, new Vector2(0.5f, 0.5f));
        b.IsMainButton = true;
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Runs the script to its end before returning, so the caller can check the clicks at once.
    /// </summary>
    private void Press(Key key) { Script.PressKey(key); RunScript(); }

    [Fact]
    public void Enter_and_space_press_the_main_button_nothing_covers_and_never_a_disabled_one()
    {
        var clicks = new List<string>();
        var screen = NewCanvas("Screen");
        var play = MainButton(screen.Transform, "Play", new Vector2(540, 300), clicks);
        Step();
        Press(Key.Enter);
        Press(Key.Space);
        Assert.Equal(new[] { "Play", "Play" }, clicks);

        // A popup over the screen hides the button: Enter reaches the popup's own main button or nothing.
        var popup = NewCanvas("Popup", sort: 10);
        // Covers the whole 1080 x 1920 canvas and is drawn above it because of the higher sort
        // value. It is not a button, so Enter finds nothing to press and the count stays at 2.
        var shade = Box(popup.Transform, "Shade", new Vector2(540, 960), new Vector2(1080, 1920));
        Step();
        Press(Key.Enter);
        Assert.Equal(2, clicks.Count);
        MainButton(popup.Transform, "Ok", new Vector2(540, 1200), clicks);
        Step();
        Press(Key.Enter);
        Assert.Equal("Ok", clicks[^1]);

        // With the popup hidden nothing covers Play, so only its disabled state can explain why
        // the count stays at 3.
        popup.GameObject.SetActive(false);
        play.Interactable = false;
        Step();
        Press(Key.Enter);
        Assert.Equal(3, clicks.Count);
        play.Interactable = true;
        // Enabled and uncovered again, but no longer the main button, so Enter must still do
        // nothing.
        play.IsMainButton = false;
        Step();
        Press(Key.Enter);
        Assert.Equal(3, clicks.Count);
        _ = shade;
    }
}

public class HoverTests : UiTestBase
{
    /// <summary>A mouse: its position counts with no button held.</summary>
    private sealed class Mouse : IInputSource
    {
        public Vector2 At;
        public bool Down;
        /// <summary>
        /// Reads the fields at each sample, so a test moves or presses the mouse by setting them
        /// before a step.
        /// </summary>
        public void Sample(ref InputSample s) { s.PointerPosition = At; s.PointerDown = Down; }
        public bool WasKeyPressed(Key key) => false;
        public bool IsKeyDown(Key key) => false;
        public bool TracksHover => true;
    }

    [Fact]
    public void The_button_under_a_resting_mouse_is_highlighted_until_the_mouse_leaves_or_presses()
    {
        var mouse = new Mouse { At = Px(100, 100) };
        Rt.Input.Source = mouse;
        var canvas = NewCanvas();
        var a = UiBuilder.PrimaryButton(canvas.Transform, "A", "A", new Vector2(400, 200));
        a.RectTransform.Place(Vector2.Zero, new Vector2(400, 200), new Vector2(540, 960), new Vector2(0.5f, 0.5f));
        Step(3);
        Assert.False(a.IsHovered);

        mouse.At = Px(540, 960);
        // The highlight is a change of scale that takes time, and thirty frames let it settle
        // closely enough for a check to three decimals.
        Step(30);
        Assert.True(a.IsHovered);
        Assert.Same(a, Ui.Events.Hovered);
        Assert.Equal(a.HoverScale, a.Transform.LocalScale.X, 3);

        mouse.Down = true; // a held button is a touch, not a hover
        Step();
        Assert.False(a.IsHovered);
        mouse.Down = false;
        Step(2);
        Assert.True(a.IsHovered);

        mouse.At = Px(100, 100);
        Step(30);
        Assert.False(a.IsHovered);
        Assert.Equal(1f, a.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// A tap puts the pointer on the button too, but a finger does not rest there after it lifts.
    /// No highlight may remain once the script has run.
    /// </summary>
    [Fact]
    public void Touch_input_without_a_mouse_highlights_nothing()
    {
        var canvas = NewCanvas();
        var a = UiBuilder.PrimaryButton(canvas.Transform, "A", "A", new Vector2(400, 200));
        a.RectTransform.Place(Vector2.Zero, new Vector2(400, 200), new Vector2(540, 960), new Vector2(0.5f, 0.5f));
        Script.Tap(Px(540, 960));
        RunScript();
        Step(10);
        Assert.False(a.IsHovered);
    }
}
