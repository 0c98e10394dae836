namespace Pavo;

/// <summary>Manual sprinkles: a rendered picture per sprinkle, one chosen, one of them behind a video in
/// free-style levels. The buttons pulse until their pictures are set.</summary>
public sealed class SprinkleManualPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.SprinkleManual;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddIcon();
        button.AddCheck();
        button.AddBadge();
        button.AddVideoBadge();
        button.AddPulse();
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnTap(button, controller.SelectManualOption, index);
}
