namespace Pavo;

/// <summary>The stencil panel of the bar, run by <see cref="StencilUI"/>.</summary>
public sealed class StencilPanel : ToolPickerPanel<StencilUI, StencilButton>
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.StencilManual;
}
