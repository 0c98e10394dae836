/*
 * Builds a shutter button and a flash circle that starts hidden, then stores both in a
 * PhotoPanelView on the panel's node, where they can be reached without a search by name. No press
 * handler is attached here.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>The photo: the round shutter button and its flash effect.</summary>
public sealed class PhotoManualPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.PhotoManual;
    /// <summary>
    /// False makes OptionBarView.Build call BuildContent and leave this tool's button row null, so
    /// the bar's Wire and Arrange skip it.
    /// </summary>
    public override bool HasOptionButtons => false;

    private static readonly Color Rose = Color.FromHex("FF8FAB");
    private static readonly Color RoseDark = Color.FromHex("E66A8D");

    public override void BuildContent(RectTransform panel)
    {
        var t = panel.Transform;
        var fx = UiBuilder.Image(t, "PhotoEffect", SpriteFactory.Circle(128), new Color(1, 1, 1, 0.8f), new Vector2(260, 260));
        // The flash is 260 units wide against the shutter's 200, so it must not take presses
        // itself.
        fx.RaycastTarget = false;
        fx.GameObject.SetActive(false);
        var frame = UiBuilder.Node(t, "Frame", new Vector2(260, 260));
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 260));
        var holder = UiBuilder.Node(t, "PhotoButtonHolder", new Vector2(220, 220));
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220));
        var b = UiBuilder.IconButton(holder.Transform, "PhotoButton", IconKind.Star, Rose, RoseDark, 200f);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var parts = panel.GameObject.AddComponent<PhotoPanelView>();
        parts.Effect = fx.GameObject;
        parts.Shutter = b.GameObject;
    }
}
