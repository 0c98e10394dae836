/*
 * Gives each button idle and pressed looks with colour dots; pressing calls StartAuto and
 * releasing calls StopAuto with its index.
 */
namespace Pavo;

/// <summary>Automatic piping: one held button per colour.</summary>
public sealed class StrokeAutoPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.StrokeAuto;
    public override void BuildButton(OptionButtonView button) => button.AddLooks(picture: false);
    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnHold(controller, button, index);
}
