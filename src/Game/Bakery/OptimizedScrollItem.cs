using Engine;
using Engine.UI;

namespace Kestrova;

/// <summary>A row of a pooled vertical list: the list moves it and tells it which row it now shows.</summary>
public class OptimizedScrollItem : Behaviour
{
    public RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform ??= RectTransform.Of(GameObject);

    /// <summary>The row now shows row <paramref name="index"/>.</summary>
    public virtual void OnVisible(int index) { }
}
