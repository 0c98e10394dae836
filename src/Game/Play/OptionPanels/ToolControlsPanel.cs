using Engine.UI;

namespace Pavo;

/// <summary>A tool that brings its own controls (stencil, mirror glaze): the panel is an empty area the tool
/// fills with its buttons.</summary>
public sealed class ToolControlsPanel : OptionPanel
{
    public const string ControlsName = "ToolButtons";

    public ToolControlsPanel(Gameplay.PlayType type) => Type = type;

    public override Gameplay.PlayType Type { get; }
    public override bool HasOptionButtons => false;

    public override void BuildContent(RectTransform panel) => UiBuilder.Node(panel.Transform, ControlsName).Stretch();
}
