using Engine;

namespace Pavo;

/// <summary>
/// One tool's panel of the option bar: which parts its buttons have and which controller handler a press
/// reaches. A tool that brings its own controls (stencil, mirror glaze, photo) builds them in
/// <see cref="BuildContent"/> instead of the row of option buttons. Panels are listed in <see cref="OptionPanels"/>.
/// </summary>
public abstract class OptionPanel
{
    public abstract Gameplay.PlayType Type { get; }

    /// <summary>The panel shows the row of <see cref="OptionBarView.ButtonCount"/> option buttons.</summary>
    public virtual bool HasOptionButtons => true;

    /// <summary>Builds what a panel without option buttons shows.</summary>
    public virtual void BuildContent(Engine.UI.RectTransform panel) { }

    /// <summary>Adds this tool's parts to an empty button.</summary>
    public virtual void BuildButton(OptionButtonView button) { }

    /// <summary>Connects button <paramref name="index"/> to the controller's handler for this tool.</summary>
    public virtual void Wire(Gameplay controller, OptionButtonView button, int index) { }

    /// <summary>A tap on a button selects option <paramref name="index"/> through <paramref name="select"/>.</summary>
    protected static void OnTap(OptionButtonView button, Action<int> select, int index) =>
        button.Button.OnClick.AddListener(() => select(index));

    /// <summary>A held button: pressed and released reach the controller's automatic handlers.</summary>
    protected static void OnHold(Gameplay controller, OptionButtonView button, int index)
    {
        button.Button.OnPress.AddListener(() => controller.StartAuto(index));
        button.Button.OnRelease.AddListener(() => controller.StopAuto(index));
    }
}
