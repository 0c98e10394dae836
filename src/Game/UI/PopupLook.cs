using System.Numerics;
using Engine;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>The small popups' card: a rounded white card with a pink title ribbon and a round close button,
/// popping in and out with the manager's popup animation (the manager's shield dims what lies behind).</summary>
public static class PopupLook
{
    private static UiTheme T => UiTheme.Default;

    /// <summary>Builds the popup's canvas and card; returns the card's content area.</summary>
    public static RectTransform Card(Popup popup, string title, Vector2 size, out Button? close, bool closeButton = true)
    {
        popup.canvas = UiBuilder.Canvas("UI", 0, popup.Transform);
        var root = popup.canvas.Transform;
        // Swallows touches around the card, so nothing behind the popup can be pressed.
        var blocker = UiBuilder.Image(root, "Blocker", null, Color.Clear);
        blocker.RectTransform.Stretch();

        var holder = UiBuilder.Node(root, "Animated").Stretch();
        var card = UiBuilder.Panel(holder.Transform, "Card", T.Panel, size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0, -20));
        var header = UiBuilder.Image(card.Transform, "Header", SpriteFactory.RoundedRect(T.Radius), T.Primary);
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 160, 130), new Vector2(0, 40), new Vector2(0.5f, 0.5f));
        UiBuilder.AddShadow(header, 12f, new Vector2(0, -8));
        var label = UiBuilder.Label(header.Transform, "Title", title, 64, T.TextLight, bold: true);
        label.RectTransform.Stretch(30, 0, 30, 0);
        label.ShadowOffset = new Vector2(0, -4);
        label.ShadowColor = T.PrimaryDark.WithAlpha(0.6f);
        label.BestFit = true; label.MaxSize = 64; label.MinSize = 36;
        close = null;
        if (closeButton)
        {
            close = UiBuilder.IconButton(card.Transform, "Close", IconKind.Close, T.Primary, T.PrimaryDark, 110);
            close.RectTransform.Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(10, 10), new Vector2(0.5f, 0.5f));
        }
        var anim = holder.GameObject.AddComponent<PopupPoppingAnimation>();
        anim.popup = popup;
        popup.animation = anim;
        return UiBuilder.Node(card.Transform, "Content").Stretch(50, 50, 50, 100);
    }

    /// <summary>A soft row inside a card: an icon, a label and room on the right for a switch.</summary>
    public static UiImage Row(Transform parent, string name, string label, IconKind icon, float y, float width)
    {
        var row = UiBuilder.Image(parent, name, SpriteFactory.RoundedRect(36), T.Track.WithAlpha(0.7f));
        row.RaycastTarget = false;
        row.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(width, 130), new Vector2(0, y), new Vector2(0.5f, 1));
        var badge = UiBuilder.Image(row.Transform, "Badge", SpriteFactory.Circle(128), T.Accent);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(30, 0), new Vector2(0, 0.5f));
        var ic = UiBuilder.Image(badge.Transform, "Icon", SpriteFactory.Icon(icon, 96), Color.White);
        ic.RaycastTarget = false;
        ic.RectTransform.Stretch(18, 18, 18, 18);
        var text = UiBuilder.Label(row.Transform, "Label", label, 52, T.Text, bold: true, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(145, 0, 220, 0);
        return row;
    }

    /// <summary>A flat text link ("Privacy Policy").</summary>
    public static Button Link(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var bg = UiBuilder.Image(parent, name, SpriteFactory.RoundedRect(30), Color.White);
        bg.RectTransform.Place(anchor, size, pos);
        var frame = UiBuilder.Image(bg.Transform, "Frame", SpriteFactory.RoundedRect(30, 5), T.Track);
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();
        var text = UiBuilder.Label(bg.Transform, "Label", label, 40, T.AccentDark, bold: true);
        // Air inside the frame: a long word (Thai runs on without spaces) shrinks before it meets the border.
        text.RectTransform.Stretch(28, 0, 28, 0);
        text.BestFit = true; text.MaxSize = 40; text.MinSize = 22;
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        return b;
    }
}
