/*
 * Builds a column of developer controls at the left edge of a canvas and returns the PavoDebug
 * component that governs it. Build makes two layers: a root node that carries PavoDebug, and
 * inside it a visible body that holds the controls together with the LevelSelect and UITuning
 * components driving them. Nothing here reacts to input except the level buttons, which call
 * Restart on the PavoDebug; the other controls are only created, placed and handed to their
 * component. SliderRow is passed to UITuning as a row factory, so Build itself makes no tuning
 * rows.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Builds the developer panels of the play screen: the hidden debug panel (always listening for its secret
/// taps), and, shown only while it is open, the level buttons, the level picker and the magnet tuning sliders.
/// With <paramref name="always"/> (the <c>--dev</c> option) they are open from the start.
/// </summary>
public static class DeveloperPanels
{
    /// <summary>
    /// White at 90% opacity, so the play screen still shows faintly through the panel.
    /// </summary>
    private static readonly Color Back = new(1, 1, 1, 0.9f);

    public static PavoDebug Build(Transform canvas, bool always)
    {
        var root = UiBuilder.Node(canvas, "DeveloperPanels", new Vector2(460, 1010));
        root.Place(new Vector2(0, 0.5f), new Vector2(460, 1010), new Vector2(24, -30));
        var debug = root.GameObject.AddComponent<PavoDebug>();
        debug.alwayOpen = always;

        var body = UiBuilder.Panel(root.Transform, "Debug", Back, new Vector2(460, 1010), 36);
        // The body follows the root's rectangle, so a change of panel size has to be made on the
        // root.
        body.RectTransform.Stretch();
        var title = UiBuilder.Label(body.Transform, "Title", "Developer", 40f, UiTheme.Default.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(400, 60));
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(400, 60), new Vector2(0, -45));

        // Level buttons: back one, on one, on five.
        int[] steps = { -1, 1, 5 };
        for (int k = 0; k < steps.Length; k++)
        {
            // Declared inside the loop so that each click handler captures its own step. A handler
            // reading steps[k] instead would see k after the loop, 3, and index past the end of
            // the array.
            int i = steps[k];
            var b = UiBuilder.SecondaryButton(body.Transform, "Restart" + i, i > 0 ? "+" + i : i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(120, 90));
            // Offsets come out as -135, 0 and 135; with buttons 120 wide that leaves gaps of 15.
            // The k - 1 centres exactly three buttons, so it must change if steps grows.
            b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(120, 90), new Vector2((k - 1) * 135, -140));
            b.OnClick.AddListener(() => debug.Restart(i));
        }

        // Rows are placed by their outer edges: label from the left, control to the right, never overlapping.
        var pickerLabel = UiBuilder.Label(body.Transform, "LevelLabel", "Level", 34f, UiTheme.Default.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(150, 80));
        pickerLabel.RectTransform.Place(new Vector2(0, 1), new Vector2(150, 80), new Vector2(44, -250));
        var dropdown = UiBuilder.Dropdown(body.Transform, "LevelPicker", new[] { "1" }, 0, new Vector2(220, 80));
        dropdown.RectTransform.Place(new Vector2(1, 1), new Vector2(220, 80), new Vector2(-44, -250));
        body.GameObject.AddComponent<LevelSelect>().dropdown = dropdown;

        // The fields below are filled one by one after the component is attached, so none of them
        // is set yet while AddComponent runs.
        var tuning = body.GameObject.AddComponent<UITuning>();
        tuning.toggleHide = UiBuilder.CheckBox(body.Transform, "ShowTuning", false, 64f);
        tuning.toggleHide.RectTransform.Place(new Vector2(0, 1), new Vector2(64, 64), new Vector2(44, -350));
        var tl = UiBuilder.Label(body.Transform, "TuningLabel", "Magnet tuning", 32f, UiTheme.Default.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(300, 64));
        tl.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 64), new Vector2(128, -350));
        tuning.btnSave = UiBuilder.SecondaryButton(body.Transform, "Save", "Save", new Vector2(170, 76));
        tuning.btnSave.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(170, 76), new Vector2(-95, -440));
        tuning.btnLoad = UiBuilder.SecondaryButton(body.Transform, "Load", "Load", new Vector2(170, 76));
        tuning.btnLoad.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(170, 76), new Vector2(95, -440));

        var panel = UiBuilder.Node(body.Transform, "TunningPanel", new Vector2(420, 500));
        panel.Place(new Vector2(0.5f, 1), new Vector2(420, 500), new Vector2(0, -740));
        UiBuilder.StackChildren(panel, 10f, 8f);
        tuning.TunningPanel = panel.GameObject;
        tuning.content = panel.Transform;
        // Hands over the method itself, not a row: each call builds a fresh row under the parent
        // it is given.
        tuning.rowTemplate = SliderRow;

        // Lists the body only. The root stays out because it carries PavoDebug, which would be
        // switched off along with it.
        debug.debugObjects = new[] { body.GameObject };
        return debug;
    }

    /// <summary>A tuning row: name and value above the slider.</summary>
    private static UISlider SliderRow(Transform parent)
    {
        var row = UiBuilder.Node(parent, "Row", new Vector2(400, 110));
        var s = row.GameObject.AddComponent<UISlider>();
        // Name and value start blank and the slider gets plain 0, 1, 0 settings; whoever calls the
        // factory fills them in through the returned UISlider.
        s.txtName = UiBuilder.Label(row.Transform, "Name", "", 28f, UiTheme.Default.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(300, 44));
        s.txtName.RectTransform.Place(new Vector2(0, 1), new Vector2(300, 44), new Vector2(160, -22));
        s.txtNumb = UiBuilder.Label(row.Transform, "Value", "", 28f, UiTheme.Default.Text, false, TextAnchor.MiddleRight, new Vector2(100, 44));
        s.txtNumb.RectTransform.Place(new Vector2(1, 1), new Vector2(100, 44), new Vector2(-55, -22));
        s.slider = UiBuilder.Slider(row.Transform, "Slider", 0, 1, 0, new Vector2(380, 50));
        s.slider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(380, 50), new Vector2(0, 30));
        return s;
    }
}
