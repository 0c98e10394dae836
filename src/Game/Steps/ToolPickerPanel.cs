using Engine;

namespace Pavo;

/// <summary>The bar panel of a tool with its own picker (mirror glaze, stencil): option discs with a check and a
/// video badge, each button a <typeparamref name="TButton"/> registered with the panel's <typeparamref name="TPicker"/>.</summary>
public abstract class ToolPickerPanel<TPicker, TButton> : OptionPanel
    where TPicker : ToolOptionPicker, new()
    where TButton : ToolOptionButton, new()
{
    /// <summary>The picker on the bar's panel <paramref name="panel"/>, made on first asking.</summary>
    public static TPicker Picker(GameObject panel) => panel.GetComponent<TPicker>() ?? panel.AddComponent<TPicker>();

    public override void BuildButton(OptionButtonView button)
    {
        button.AddIcon();
        button.AddCheck();
        button.AddVideoBadge();
        var b = button.GameObject.AddComponent<TButton>();
        b.button = button;
        Picker(button.Transform.Parent!.GameObject).Register(b, button.Transform.GetSiblingIndex());
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index)
    {
        var ui = Picker(button.Transform.Parent!.GameObject);
        ui.controller = controller;
        OnTap(button, ui.OnOptionSelected, index);
    }
}
