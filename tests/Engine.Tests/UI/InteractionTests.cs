/*
 * Drives the interface system with scripted touches and checks what is hit, which events fire and
 * where widgets and scrolled content end up. A test builds its controls on a fresh canvas and
 * calls Step so that they are laid out, then either asks for a raycast directly or queues touches
 * on Script and plays them with RunScript. Where the state in mid-touch matters, it steps only
 * while frames are queued and asserts with the finger still down. Literal positions are in canvas
 * units, with (540, 960) at the centre, while ScreenBounds is in pixels, two units to a pixel, and
 * goes to Script unconverted.
 */
using System.Numerics;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Engine.Tests.UI;

public class HitTestTests : UiTestBase
{
    /// <summary>
    /// Positions are box centres measured from the parent's lower-left corner, so 'under' spans 300
    /// to 700 on both axes and 'over' 400 to 800. The point 600 lies in both and 350 only in
    /// 'under'.
    /// </summary>
    [Fact]
    public void The_topmost_raycast_target_wins_and_non_targets_are_skipped()
    {
        var canvas = NewCanvas();
        var under = Box(canvas.Transform, "under", new Vector2(500, 500), new Vector2(400, 400));
        var over = Box(canvas.Transform, "over", new Vector2(600, 600), new Vector2(400, 400));
        // Added last, so it would win at (600, 600) if it were a raycast target; the hit on 'over'
        // shows that it is skipped.
        var glass = Box(canvas.Transform, "glass", new Vector2(550, 550), new Vector2(400, 400), raycast: false);
        Step();

        Assert.Same(over, Ui.Raycast(Px(600, 600)));   // overlap: the later sibling is on top
        Assert.Same(under, Ui.Raycast(Px(350, 350)));  // only the lower one there
        Assert.Null(Ui.Raycast(Px(900, 200)));
        Assert.True(Rt.Input.IsOverInterface(Px(600, 600)));
        Assert.False(Rt.Input.IsOverInterface(Px(900, 200)));
        _ = glass;
    }

    [Fact]
    public void Children_are_above_their_parent_and_inactive_objects_take_nothing()
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Transform, "parent", new Vector2(500, 500), new Vector2(400, 400));
        // The child's centre is 200 units in from the parent's corner at 300, which puts it at
        // (500, 500), the very point tested below.
        var child = Box(parent.Transform, "child", new Vector2(200, 200), new Vector2(100, 100));
        Step();
        Assert.Same(child, Ui.Raycast(Px(500, 500)));
        child.GameObject.SetActive(false);
        Step();
        Assert.Same(parent, Ui.Raycast(Px(500, 500)));
    }

    /// <summary>
    /// Two buttons of equal size lie on the same spot, the upper one inside the group. With blocks
    /// on and interactable off neither may click: the upper one takes the touch and the lower one
    /// never sees it.
    /// </summary>
    [Theory]
    [InlineData(true, true, "top")]
    [InlineData(false, true, "bottom")]   // the group lets touches through
    [InlineData(true, false, "top")]      // not interactable, but still blocks
    public void Canvas_groups_block_or_pass_touches(bool blocks, bool interactable, string expected)
    {
        var canvas = NewCanvas();
        var bottom = UiBuilder.PrimaryButton(canvas.Transform, "bottom", "B", new Vector2(400, 200));
        // The group node has no graphic of its own, so whatever is hit in it is the button.
        var topRoot = UiBuilder.Node(canvas.Transform, "group").Stretch();
        var group = topRoot.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        var top = UiBuilder.PrimaryButton(topRoot.Transform, "top", "T", new Vector2(400, 200));
        int bottomClicks = 0, topClicks = 0;
        bottom.OnClick.AddListener(() => bottomClicks++);
        top.OnClick.AddListener(() => topClicks++);
        Step();

        var hit = Ui.Raycast(Px(540, 960))!;
        Assert.Equal(expected, hit.GameObject.Name);
        Script.Tap(Px(540, 960));
        RunScript();
        Assert.Equal(expected == "bottom" ? 1 : 0, bottomClicks);
        Assert.Equal(expected == "top" && interactable ? 1 : 0, topClicks);
    }

    /// <summary>
    /// Two rules in one scene: the sort order decides between canvases whatever order they were
    /// made in, and a mask limits where its children can be touched.
    /// </summary>
    [Fact]
    public void Higher_sort_order_canvases_are_hit_first_and_masks_clip_touches()
    {
        var low = NewCanvas("low", sort: 5);
        var high = NewCanvas("high", sort: 1);
        var a = Box(low.Transform, "a", new Vector2(540, 960), new Vector2(300, 300));
        var masked = Box(high.Transform, "masked", new Vector2(540, 960), new Vector2(100, 100));
        masked.GameObject.AddComponent<Mask>();
        // Centred on the 100-unit mask, 'wide' spans x from 240 to 840, while only 490 to 590
        // shows through.
        var wide = Box(masked.Transform, "wide", new Vector2(50, 50), new Vector2(600, 100));
        Step();
        Assert.Same(a, Ui.Raycast(Px(540, 960)));      // sort 5 is above sort 1
        // There is no Step after this, so the next raycast has to use the new order at once.
        low.SortOrder = 0;
        Assert.Same(wide, Ui.Raycast(Px(540, 960)));
        // x 800 is inside the unclipped 'wide' but beyond the right edge of 'a' at 690, so only a
        // missing clip could produce a hit.
        Assert.Null(Ui.Raycast(Px(800, 960)));          // outside the mask: 'wide' is clipped away
    }
}

public class ButtonTests : UiTestBase
{
    private Button _button = null!;
    /// <summary>
    /// Holds the events in the order they fired, so the tests check sequence and count together.
    /// The test runner makes a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Has to run first in each test: it creates the button and hooks up the log, and its Step
    /// gives the button a place on screen before any touch arrives.
    /// </summary>
    private void Build()
    {
        var canvas = NewCanvas();
        _button = UiBuilder.PrimaryButton(canvas.Transform, "button", "OK", new Vector2(400, 200));
        _button.OnPress.AddListener(() => _events.Add("press"));
        _button.OnRelease.AddListener(() => _events.Add("release"));
        _button.OnClick.AddListener(() => _events.Add("click"));
        Step();
    }

    /// <summary>
    /// The button covers y from 860 to 1060, so the first point is its centre and the second is 340
    /// units above its top edge.
    /// </summary>
    private static readonly Vector2 On = Px(540, 960), Off = Px(540, 1400);

    [Fact]
    public void A_tap_presses_releases_and_clicks_once()
    {
        Build();
        Script.Press(On).Hold(3).Release();
        RunScript();
        Assert.Equal(new[] { "press", "release", "click" }, _events);
    }

    /// <summary>
    /// Press and release both fall between two frames, so code that compared only the pointer state
    /// at each frame would miss the click. The second quick click, off the button, must add
    /// nothing.
    /// </summary>
    [Fact]
    public void A_click_that_comes_and_goes_between_two_frames_still_clicks_once()
    {
        Build();
        Script.QuickClick(On).Hold(2).QuickClick(Off);
        RunScript();
        Assert.Equal(new[] { "press", "release", "click" }, _events);
    }

    /// <summary>
    /// The release event still fires, so a listener that began something on press gets its matching
    /// end; only the click depends on where the finger lifts.
    /// </summary>
    [Fact]
    public void Releasing_outside_the_button_releases_without_a_click()
    {
        Build();
        Script.Drag(On, Off, 5);
        RunScript();
        Assert.Equal(new[] { "press", "release" }, _events);
    }

    [Fact]
    public void A_press_that_starts_outside_never_clicks_even_when_released_on_it()
    {
        Build();
        Script.Drag(Off, On, 5);
        RunScript();
        Assert.Empty(_events);
    }

    /// <summary>
    /// The log has one press and one release, so sliding off raises no release and coming back
    /// raises no second press. Only the position at the end decides the click.
    /// </summary>
    [Fact]
    public void Leaving_and_coming_back_before_release_still_clicks()
    {
        Build();
        Script.Press(On).MoveTo(Off).Hold(2).MoveTo(On).Release();
        RunScript();
        Assert.Equal(new[] { "press", "release", "click" }, _events);
    }

    [Fact]
    public void A_cancelled_touch_and_a_disabled_button_do_not_click()
    {
        Build();
        // Cancelling ends the press with a release event but no click, although the finger is
        // still on the button.
        Script.Press(On).Hold(2).Cancel();
        RunScript();
        Assert.Equal(new[] { "press", "release" }, _events);
        // Drops the events of the cancelled touch, so the empty log below speaks for the disabled
        // button alone.
        _events.Clear();
        _button.Interactable = false;
        Script.Tap(On);
        RunScript();
        Assert.Empty(_events);
        Assert.True(Rt.Input.IsOverInterface(On)); // a disabled button still covers what is under it
    }

    /// <summary>
    /// Two different questions: where the touch began, which stays fixed until the next touch, and
    /// where the pointer is now, which follows the finger.
    /// </summary>
    [Fact]
    public void A_touch_that_began_on_the_interface_stays_marked_after_sliding_off()
    {
        Build();
        // No release is queued, so once the queue is empty the finger is still down, outside the
        // button.
        Script.Press(On).MoveTo(Off).Hold(1);
        while (Script.QueuedFrames > 0) Step();
        Assert.True(Ui.Events.TouchStartedOverInterface);
        Assert.False(Rt.Input.IsPointerOverInterface());
        // A new touch that begins off the button has to clear the mark left by the first one.
        Script.Release().Press(Off).Hold(1);
        while (Script.QueuedFrames > 0) Step();
        Assert.False(Ui.Events.TouchStartedOverInterface);
    }

    [Fact]
    public void Pressed_state_tints_and_scales_the_button_and_restores_it()
    {
        Build();
        var face = (Graphic)_button.TargetGraphic!;
        // The hold gives the tint and the scale frames in which to move towards their pressed
        // values, so the checks need only a clear change and not an exact amount.
        Script.Press(On).Hold(20);
        while (Script.QueuedFrames > 0) Step();
        Assert.True(_button.IsPressed);
        Assert.True(_button.Transform.LocalScale.X < 0.99f);
        Assert.NotEqual(Color.White, face.StateTint);
        // The hold after the release leaves time for the way back; the tint must then be exactly
        // white again, not merely close to it.
        Script.Release().Hold(30);
        RunScript();
        Assert.Equal(1f, _button.Transform.LocalScale.X, 3);
        Assert.Equal(Color.White, face.StateTint);
        _button.Interactable = false; // disabled shows at once, not after a fade
        Assert.Equal(_button.DisabledColor, face.StateTint);
    }
}

public class WidgetTests : UiTestBase
{
    [Fact]
    public void A_modal_swallows_touches_and_closes_from_the_dimmer_or_its_button()
    {
        var canvas = NewCanvas();
        // Covers x from 40 to 1040 and y from 60 to 1860, so it lies beneath both the card and the
        // dimmer points and would count a click if a touch leaked through.
        var under = UiBuilder.PrimaryButton(canvas.Transform, "under", "U", new Vector2(1000, 1800));
        int underClicks = 0, closes = 0;
        under.OnClick.AddListener(() => underClicks++);
        // The callback only counts and does not remove the modal, which is why one modal can be
        // closed twice in this test.
        var modal = UiBuilder.Modal(canvas.Transform, "modal", "TITLE", new Vector2(800, 600), out _, () => closes++);
        Step();
        Script.Tap(Px(540, 960)); // on the card
        RunScript();
        Assert.Equal(0, closes);
        // The 600-unit card reaches down to y 660, so y 200 is well outside it.
        Script.Tap(Px(540, 200)); // on the dimmer
        RunScript();
        Assert.Equal(1, closes);
        var close = modal.Transform.FindDeep("Close")!.GameObject.GetComponent<RectTransform>()!;
        Script.Tap(close.ScreenBounds.Center);
        RunScript();
        Assert.Equal(2, closes);
        Assert.Equal(0, underClicks);
    }

    [Fact]
    public void A_copied_screen_draws_and_clicks_on_its_own()
    {
        var template = NewCanvas("template");
        var button = UiBuilder.PrimaryButton(template.Transform, "b", "OK", new Vector2(400, 200));
        int originalClicks = 0;
        button.OnClick.AddListener(() => originalClicks++);
        Step();

        // The copy is made after the template has its listener and has been through a frame, so
        // anything wrongly carried over from the original would show.
        var copy = GameObject.Instantiate(template.GameObject);
        // Both screens lie on the same spot; with the template off, the tap can only reach the
        // copy.
        template.GameObject.SetActive(false);
        var copied = copy.GetComponentInChildren<Button>()!;
        int copyClicks = 0;
        copied.OnClick.AddListener(() => copyClicks++);
        Step();
        // The copied canvas has to register itself with the interface, or it would be neither
        // drawn nor hit.
        Assert.Contains(copy.GetComponent<Canvas>()!, Ui.Canvases);
        Script.Tap(Px(540, 960));
        RunScript();
        Assert.Equal(1, copyClicks);
        Assert.Equal(0, originalClicks); // listeners are not shared with the template
    }

    [Fact]
    public void Slider_takes_its_value_from_the_press_and_the_drag()
    {
        var canvas = NewCanvas();
        var slider = UiBuilder.Slider(canvas.Transform, "s", 0, 100, 50, new Vector2(700, 70));
        // Starts outside the slider's range of 0 to 100, so a change event that never fired cannot
        // pass for a real value.
        float seen = -1;
        slider.OnValueChanged.AddListener(v => seen = v);
        Step();
        // The slide area is inset by half the height (35 units) on both sides: 630 units of travel.
        var area = slider.TrackRect!.ScreenBounds;
        // Turns a fraction of the track into a pixel position at mid-height; fractions above 1 lie
        // past the end.
        Vector2 At(float f) => new(area.X + area.Width * f, area.Y + area.Height * 0.5f);

        // Only a press is queued, so the value has to jump to the finger without waiting for a
        // drag or a release.
        Script.Press(At(0.25f));
        RunScript();
        Assert.Equal(25f, slider.Value, 1);
        Assert.Equal(slider.Value, seen);
        Script.Drag(At(0.25f), At(0.8f), 6, release: false).MoveTo(At(1.4f)).Release();
        RunScript();
        Assert.Equal(100f, slider.Value, 3); // clamped past the end

        slider.WholeNumbers = true;
        slider.MinValue = 1; slider.MaxValue = 5;
        Script.Tap(At(0.6f));
        RunScript();
        Assert.Equal(3f, slider.Value); // 1 + 0.6 * 4 = 3.4 -> 3
    }

    /// <summary>
    /// The touch is always a quarter of the way from the left or the bottom. A slider that starts
    /// at the opposite end measures the remaining three quarters, hence 75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 25f)]
    [InlineData(SliderDirection.RightToLeft, 75f)]
    [InlineData(SliderDirection.BottomToTop, 25f)]
    [InlineData(SliderDirection.TopToBottom, 75f)]
    public void Slider_directions_measure_the_touch_from_their_start(SliderDirection direction, float expected)
    {
        var canvas = NewCanvas();
        // Built by hand without a handle or an inset, so the full 400 units count as travel and a
        // quarter of them gives exactly 25.
        var node = UiBuilder.Node(canvas.Transform, "s", new Vector2(400, 400));
        node.GameObject.AddComponent<Image>().Color = Color.White;
        var slider = node.GameObject.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.Direction = direction;
        // The slider shows its value by moving this node's anchors, so their distance is the
        // filled share: 0.75 for a value of 75.
        var fill = UiBuilder.Node(node.Transform, "fill");
        slider.FillRect = fill;
        Step();
        var b = node.ScreenBounds;
        // A quarter of the way from the left, or a quarter of the way up.
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var at = vertical ? new Vector2(b.Center.X, b.Y + b.Height * 0.25f) : new Vector2(b.X + b.Width * 0.25f, b.Center.Y);
        Script.Tap(at);
        RunScript();
        Assert.Equal(expected, slider.Value, 1);
        // The fill covers the span from the start to the value.
        float covered = vertical ? fill.AnchorMax.Y - fill.AnchorMin.Y : fill.AnchorMax.X - fill.AnchorMin.X;
        Assert.Equal(expected / 100f, covered, 3);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var canvas = NewCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiBuilder.CheckBox(canvas.Transform, "a", true);
        var b = UiBuilder.CheckBox(canvas.Transform, "b", false);
        // Offsets are from the canvas centre at x 540, so 'a' sits at 340 and 'b' at 740, which is
        // where the taps land.
        a.RectTransform.AnchoredPosition = new Vector2(-200, 0);
        b.RectTransform.AnchoredPosition = new Vector2(200, 0);
        a.Group = group; b.Group = group;
        Step();
        // The check mark is shown by switching its object on and off, so ActiveSelf must agree
        // with IsOn, also for the toggle that the group turns off.
        Assert.True(a.Graphic!.ActiveSelf);
        Assert.False(b.Graphic!.ActiveSelf);

        Script.Tap(Px(740, 960));
        RunScript();
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic.ActiveSelf);

        Script.Tap(Px(740, 960)); // the only one on cannot be switched off in a strict group
        RunScript();
        Assert.True(b.IsOn);
    }

    [Fact]
    public void Dropdown_opens_over_other_canvases_picks_and_closes_on_an_outside_touch()
    {
        var canvas = NewCanvas();
        var dd = UiBuilder.Dropdown(canvas.Transform, "dd", new[] { "One", "Two", "Three" }, 0, new Vector2(600, 100));
        dd.RectTransform.AnchoredPosition = new Vector2(0, 400);
        // Sorts far above the dropdown's canvas, so the open list can only be reached if it is
        // raised above other canvases.
        var cover = NewCanvas("cover", sort: 100);
        Box(cover.Transform, "strip", new Vector2(540, 1200), new Vector2(1080, 40)); // overlaps the open list
        int picked = -1;
        dd.OnValueChanged.AddListener(v => picked = v);
        Step();

        Script.Tap(dd.RectTransform.ScreenBounds.Center);
        RunScript();
        Assert.True(dd.IsExpanded);
        // The list exists under the dropdown's own canvas once open. Item names count from zero,
        // so "Item 2" is the third option, "Three".
        var item = FindDeep(canvas.Transform, "Item 2")!;
        var itemCenter = item.GameObject.GetComponent<RectTransform>()!.ScreenBounds.Center;
        Assert.Equal("Item 2", Ui.Raycast(itemCenter)!.GameObject.Name);
        Script.Tap(itemCenter);
        RunScript();
        Assert.Equal(2, dd.Value);
        Assert.Equal(2, picked);
        Assert.Equal("Three", dd.CaptionText!.Value);
        Assert.False(dd.IsExpanded);

        Script.Tap(dd.RectTransform.ScreenBounds.Center);
        RunScript();
        Assert.True(dd.IsExpanded);
        // Far from the dropdown and its list: this touch must close the list and leave the value
        // at 2.
        Script.Tap(Px(100, 100));
        RunScript();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
    }

    private static Transform? FindDeep(Transform t, string name) => t.FindDeep(name);
}

public class ScrollTests : UiTestBase
{
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;
    private Button _row = null!;
    private int _clicks;

    // A 600-unit viewport over 2000 units of rows, centred on the canvas (viewport y from 660 to 1260).
    private void Build(MovementType type)
    {
        var canvas = NewCanvas();
        _scroll = UiBuilder.ScrollView(canvas.Transform, "scroll", new Vector2(800, 600), out _content);
        _scroll.MovementType = type;
        for (int i = 0; i < 20; i++)
        {
            var b = UiBuilder.PrimaryButton(_content.Transform, "row" + i, "Row " + i, new Vector2(700, 90));
            b.RectTransform.SizeDelta = new Vector2(700, 90);
            // Only the second row counts clicks; it is in view while the list is at the top.
            if (i == 1) { _row = b; b.OnClick.AddListener(() => _clicks++); }
        }
        UiBuilder.StackChildren(_content, 10, 0);
        Step();
    }

    [Fact]
    public void Dragging_up_scrolls_and_clamped_ends_never_pass_the_edge()
    {
        Build(MovementType.Clamped);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
        // Pull down at the top: clamped, nothing moves.
        Script.Drag(Px(540, 1200), Px(540, 900), 6);
        RunScript();
        // The content's Y is 0 at the top and grows as the content moves up.
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        // A long drag up: stops with the bottom of the content at the bottom of the view.
        Script.Drag(Px(540, 700), Px(540, 1900), 6, release: false).MoveTo(Px(540, 3500)).MoveTo(Px(540, 3600)).Release();
        RunScript();
        // The furthest scroll is the content height less the 600-unit view. The drag covers 2900
        // units, far more than that, so only the clamp can stop it here.
        float max = _content.SizeDelta.Y - 600;
        Assert.Equal(max, _content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_ends_stretch_under_the_finger_and_spring_back_after_release()
    {
        Build(MovementType.Elastic);
        // The finger stays down, so the stretch can be measured before the spring starts to pull
        // the content back.
        Script.Drag(Px(540, 1200), Px(540, 900), 6, release: false);
        while (Script.QueuedFrames > 0) Step();
        float pulled = _content.AnchoredPosition.Y;
        Assert.True(pulled < -20f && pulled > -300f, $"pulled {pulled}"); // rubber band: less than the 300-unit drag
        Script.Release().Hold(90);
        RunScript();
        Assert.Equal(0f, _content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void A_fling_keeps_moving_after_release_and_slows_down()
    {
        Build(MovementType.Elastic);
        Script.Drag(Px(540, 700), Px(540, 1000), 3);
        while (Script.QueuedFrames > 0) Step();
        // Taken on the frame in which the script runs out, so any later movement comes from the
        // fling alone.
        float atRelease = _content.AnchoredPosition.Y;
        Step(5);
        float later = _content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 10f, $"{atRelease} -> {later}");
        Step(300);
        // Exact zero is expected, so the slowing must end in a full stop and not shrink for ever.
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking()
    {
        Build(MovementType.Elastic);
        // These are pixels, so the 150 added below amounts to 300 canvas units of drag.
        var start = _row.RectTransform.ScreenBounds.Center;
        Script.Drag(start, start + new Vector2(0, 150), 6);
        RunScript();
        Assert.Equal(0, _clicks);
        Assert.True(_content.AnchoredPosition.Y > 100f);
        Assert.False(_row.IsPressed);

        // The drag carried the row away, so the list goes back to the top and the row's bounds are
        // read again before the tap. That tap shows that an abandoned press does not leave the
        // button dead.
        _scroll.VerticalNormalizedPosition = 1f;
        Step(2);
        Script.Tap(_row.RectTransform.ScreenBounds.Center);
        RunScript();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_area_under_the_pointer_within_its_ends()
    {
        Build(MovementType.Elastic);
        // The pointer hovers over the view without pressing, since the wheel acts on what lies
        // beneath it.
        Script.SetPointer(false, Px(540, 960));
        Script.Scroll(-1f);
        RunScript();
        Assert.Equal(_scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 1);
        // Five notches back against one forward would end four past the top; even with elastic
        // ends the wheel stops at 0.
        Script.Scroll(5f); // back up past the top: stops at the top
        RunScript();
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_horizontal_area_scrolls_sideways_only_and_clamps()
    {
        var canvas = NewCanvas();
        var scroll = UiBuilder.ScrollView(canvas.Transform, "h", new Vector2(600, 300), out var content);
        scroll.Vertical = false; scroll.Horizontal = true; scroll.MovementType = MovementType.Clamped;
        // Pinned to the left edge and stretched to the view's height, with the pivot on the left,
        // so X is 0 at the start and goes negative as the view moves right.
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1500, 0);
        content.AnchoredPosition = Vector2.Zero;
        Step();
        // The finger also moves 260 units down, which must not show in Y because vertical
        // scrolling is off.
        Script.Drag(Px(700, 960), Px(300, 700), 6);
        RunScript();
        float x = content.AnchoredPosition.X; // 200 px of finger = 400 units, plus a little glide
        Assert.True(x < -390f && x > -480f, $"x {x}");
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Script.Drag(Px(800, 960), Px(-2000, 960), 6);
        RunScript();
        // 1500 units of content in a 600-unit view leave 900 of travel.
        Assert.Equal(-900f, content.AnchoredPosition.X, 1);      // the right end stops at the view's edge
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_maps_top_to_one_and_bottom_to_zero()
    {
        Build(MovementType.Clamped);
        // The setter moves the content at once; no Step is needed before reading the position.
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(_content.SizeDelta.Y - 600, _content.AnchoredPosition.Y, 1);
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal((_content.SizeDelta.Y - 600) / 2, _content.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, _scroll.VerticalNormalizedPosition, 3);
    }
}
