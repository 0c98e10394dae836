namespace Pavo;

/// <summary>Manual piping: a colour swatch per option (two colours split, or a gradient), one chosen, with the
/// tutorial's focus frame and the sparkle on the expected colour.</summary>
public sealed class StrokeManualPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.StrokeManual;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddSwatch();
        button.AddCheck();
        button.AddFocus();
        button.AddCorrectFx();
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnTap(button, controller.SelectStrokeManualOption, index);
}
