using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>The rounded one-line pill the game's notices show near the top of the screen.</summary>
public static class NoticePill
{
    public const float Height = 84f;

    /// <summary>A pill <paramref name="width"/> reference pixels wide under <paramref name="canvas"/>, its centre
    /// <paramref name="fromTop"/> below the top edge; its label shrinks long text to stay on one line.</summary>
    public static Text Create(Transform canvas, string name, string message, float fromTop, float width, float fontSize = 38)
    {
        var t = UiTheme.Default;
        var size = new Vector2(width, Height);
        var pill = UiBuilder.Panel(canvas, name, t.Text.WithAlpha(0.9f), radius: 40, shadow: true);
        pill.RectTransform.Place(new Vector2(0.5f, 1f), size, new Vector2(0, -fromTop));
        var inner = size - new Vector2(48, 14);
        var label = UiBuilder.Label(pill.Transform, "Label", message, fontSize, t.TextLight, bold: true, rectSize: inner);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), inner);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = fontSize * 0.6f;
        label.MaxSize = fontSize;
        return label;
    }
}
