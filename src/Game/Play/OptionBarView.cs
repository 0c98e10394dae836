using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The tool option bar's object tree: a background and a hub of 11 panels (one per <see cref="Gameplay.PlayType"/>,
/// in that order). Each panel is built by its <see cref="OptionPanel"/>: a row of 5 <see cref="OptionButtonView"/>s
/// with that tool's parts, or the tool's own controls.
/// </summary>
public class OptionBarView : Component
{
    public const int ButtonCount = 5;
    public const float BarHeight = 250f;
    public const float ButtonSize = OptionButtonView.Size;
    public const float ButtonSpacing = 200f;

    public GameObject Background { get; private set; } = null!;
    public GameObject Hub { get; private set; } = null!;

    private readonly OptionButtonView[][] _buttons = new OptionButtonView[Gameplay.ToolCount][];

    public Transform Panel(Gameplay.PlayType type) => Hub.Transform.GetChild((int)type);

    /// <summary>Button <paramref name="index"/> of a panel with option buttons, else null.</summary>
    public OptionButtonView? View(Gameplay.PlayType type, int index)
    {
        var row = _buttons[(int)type];
        return row != null && index >= 0 && index < row.Length ? row[index] : null;
    }

    public Transform Button(Gameplay.PlayType type, int index) => View(type, index)?.Transform ?? Panel(type).GetChild(index);

    /// <summary>Builds the bar along the bottom of <paramref name="parent"/> (a canvas or an interface node).</summary>
    public static OptionBarView Build(Transform parent)
    {
        var root = UiBuilder.Node(parent, "OptionBar");
        root.AnchorMin = new Vector2(0, 0);
        root.AnchorMax = new Vector2(1, 0);
        root.Pivot = new Vector2(0.5f, 0);
        root.SizeDelta = new Vector2(0, BarHeight + 40);
        root.AnchoredPosition = new Vector2(0, 30);
        var view = root.GameObject.AddComponent<OptionBarView>();

        var bg = UiBuilder.Panel(root.Transform, "OptionsBG", new Color(1, 1, 1, 0.92f), radius: 60);
        bg.RaycastTarget = false;
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonSpacing * ButtonCount + 40, BarHeight));
        view.Background = bg.GameObject;

        var hub = UiBuilder.Node(root.Transform, "OptionHub");
        hub.Stretch();
        view.Hub = hub.GameObject;
        for (int t = 0; t < Gameplay.ToolCount; t++)
        {
            var type = (Gameplay.PlayType)t;
            var kind = OptionPanels.For(type);
            var panel = UiBuilder.Node(hub.Transform, type.ToString());
            panel.Stretch();
            if (kind.HasOptionButtons)
            {
                var row = new OptionButtonView[ButtonCount];
                for (int i = 0; i < ButtonCount; i++)
                {
                    row[i] = OptionButtonView.Create(panel.Transform, i, Slot(i));
                    kind.BuildButton(row[i]);
                }
                view._buttons[t] = row;
            }
            else kind.BuildContent(panel);
            panel.GameObject.SetActive(false);
        }
        return view;
    }

    /// <summary>Connects every option button to <paramref name="controller"/>'s handler for its tool.</summary>
    public void Wire(Gameplay controller)
    {
        for (int t = 0; t < Gameplay.ToolCount; t++)
        {
            var row = _buttons[t];
            if (row == null) continue;
            var kind = OptionPanels.For((Gameplay.PlayType)t);
            for (int i = 0; i < row.Length; i++) kind.Wire(controller, row[i], i);
        }
    }

    private static Vector2 Slot(int i, int count = ButtonCount) => new((i - (count - 1) * 0.5f) * ButtonSpacing, 0);

    /// <summary>Centres the shown buttons of <paramref name="type"/>'s panel and fits the background to them.</summary>
    public void Arrange(Gameplay.PlayType type)
    {
        var row = _buttons[(int)type];
        if (row == null) return;
        int shown = 0;
        foreach (var b in row) if (b.Shown) shown++;
        if (shown == 0) return;
        int k = 0;
        foreach (var b in row)
            if (b.Shown) b.Rect.AnchoredPosition = Slot(k++, shown);
        var bg = Background.GetComponent<RectTransform>();
        if (bg != null) bg.SizeDelta = new Vector2(ButtonSpacing * Math.Max(shown, 2) + 40, BarHeight);
    }
}
