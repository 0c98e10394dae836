namespace Pavo;

/// <summary>Automatic sprinkles: one held button per sprinkle, showing its rendered picture.</summary>
public sealed class SprinkleAutoPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.SprinkleAuto;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddLooks(picture: true);
        button.AddBadge();
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnHold(controller, button, index);
}
