using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Tween shortcuts for interface objects. The accessors are static lambdas that get the target back, so
/// starting a tween captures nothing and running it allocates nothing; the tween's target is the component
/// (Tween.KillAll(component) stops them) and it dies with the object.
/// </summary>
public static class UiTweens
{
    public static Tween TweenFillAmount(this Image image, float to, float duration) =>
        Tween.To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, to, duration);

    /// <summary>The colour of an image, a text or a raw image.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration) =>
        Tween.To(graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, to, duration);

    /// <summary>Only the alpha of an image, a text or a raw image.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tween.Fade(graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, to, duration);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tween.To(group, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, to, duration);

    public static Tween TweenAnchoredPosition(this RectTransform rt, Vector2 to, float duration) =>
        Tween.To(rt, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, to, duration);

    public static Tween TweenAnchoredPositionX(this RectTransform rt, float x, float duration) =>
        Tween.To(rt, static o => ((RectTransform)o).AnchoredPosition.X,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, x, duration);

    public static Tween TweenAnchoredPositionY(this RectTransform rt, float y, float duration) =>
        Tween.To(rt, static o => ((RectTransform)o).AnchoredPosition.Y,
            static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, y, duration);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Tween.To(rt, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, to, duration);

    public static Tween TweenVerticalNormalizedPosition(this ScrollRect scroll, float to, float duration) =>
        Tween.To(scroll, static o => ((ScrollRect)o).VerticalNormalizedPosition, static (o, v) => ((ScrollRect)o).VerticalNormalizedPosition = v, to, duration);

    public static Tween TweenNormalizedPosition(this ScrollRect scroll, Vector2 to, float duration) =>
        Tween.To(scroll, static o => ((ScrollRect)o).NormalizedPosition, static (o, v) => ((ScrollRect)o).NormalizedPosition = v, to, duration);

    public static Tween TweenValue(this Slider slider, float to, float duration) =>
        Tween.To(slider, static o => ((Slider)o).Value, static (o, v) => ((Slider)o).Value = v, to, duration);
}
