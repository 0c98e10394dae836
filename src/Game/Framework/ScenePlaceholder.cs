using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The interface of a screen whose layout does not exist yet: its title, so opening and closing it can be
/// seen. Full screens get the game's backdrop (unless they show a 3D scene), popups a card.
/// </summary>
public static class ScenePlaceholder
{
    private static UiTheme T => UiTheme.Default;

    public static Canvas Build(SceneBase root, string title, bool backdrop = true)
    {
        var canvas = UiBuilder.Canvas("UI", 0, root.Transform);
        root.canvas = canvas;
        var t = canvas.Transform;
        if (root is Popup)
        {
            var card = UiBuilder.Panel(t, "Card", T.Panel, new Vector2(860, 560));
            card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 560));
            var label = UiBuilder.Label(card.Transform, "Title", title, 84, T.PrimaryDark, bold: true, rectSize: new Vector2(760, 130));
            label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 130), new Vector2(0, 40));
            var hint = UiBuilder.Label(card.Transform, "Hint", Localization.Get("PLACEHOLDER_BACK"), 44, T.TextMuted, rectSize: new Vector2(760, 80));
            hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 80), new Vector2(0, -90));
            return canvas;
        }
        if (backdrop) FrameworkLook.Backdrop(t);
        var heading = UiBuilder.Label(t, "Title", title, 96, T.PrimaryDark, bold: true, rectSize: new Vector2(1000, 150));
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 150), new Vector2(0, -120), new Vector2(0.5f, 1f));
        heading.OutlineWidth = 5;
        heading.OutlineColor = Color.White;
        heading.RaycastTarget = false;
        return canvas;
    }
}
