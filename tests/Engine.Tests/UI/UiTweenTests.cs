/*
 * Runs one tween shortcut per theory case against a small canvas and checks that the tweened
 * property holds the requested value once the tween has run out. The case name picks a tween and a
 * matching check; Start confirms the tween is live and hands the check back, so the test can
 * evaluate it before and after stepping the runtime inherited from UiTestBase.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTweenTests : UiTestBase
{
    public static TheoryData<string> Shortcuts => new() { "fill", "color", "alpha", "group", "position", "size", "scroll", "slider" };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_reaches_its_end_value(string which)
    {
        var canvas = NewCanvas();
        var img = UiBuilder.Image(canvas.Transform, "img", null, Color.White, new Vector2(100, 100));
        var group = img.GameObject.AddComponent<CanvasGroup>();
        var scroll = UiBuilder.ScrollView(canvas.Transform, "scroll", new Vector2(400, 400), out var content);
        // Content 1400 units high in a 400-unit view leaves room to scroll, so the normalized
        // position has a range to move through.
        content.SizeDelta = new Vector2(0, 1400);
        var slider = UiBuilder.Slider(canvas.Transform, "slider", 0, 10, 0);
        Step();

        Func<bool> reached = which switch
        {
            "fill" => Start(img.TweenFillAmount(0.25f, 0.5f), () => img.FillAmount == 0.25f),
            "color" => Start(img.TweenColor(Color.Red, 0.5f), () => img.Color == Color.Red),
            "alpha" => Start(img.TweenAlpha(0.5f, 0.5f), () => img.Color == new Color(1, 1, 1, 0.5f)),
            "group" => Start(group.TweenAlpha(0f, 0.5f), () => group.Alpha == 0f),
            "position" => Start(img.RectTransform.TweenAnchoredPosition(new Vector2(30, -40), 0.5f), () => img.RectTransform.AnchoredPosition == new Vector2(30, -40)),
            "size" => Start(img.RectTransform.TweenSizeDelta(new Vector2(300, 50), 0.5f), () => img.RectTransform.SizeDelta == new Vector2(300, 50)),
            "scroll" => Start(scroll.TweenVerticalNormalizedPosition(0f, 0.5f), () => MathF.Abs(scroll.VerticalNormalizedPosition) < 1e-3f),
            _ => Start(slider.TweenValue(7f, 0.5f), () => slider.Value == 7f),
        };
        Assert.False(reached());
        // 40 frames of 1/60 s are about 0.67 s, past the 0.5 s duration. The checks then demand
        // exact end values, except the scroll position, which gets a tolerance.
        Step(40);
        Assert.True(reached(), which);
    }

    private static Func<bool> Start(Tween t, Func<bool> check)
    {
        Assert.True(t.IsActive());
        return check;
    }
}
