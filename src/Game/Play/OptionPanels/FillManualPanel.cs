namespace Pavo;

/// <summary>Fill: a card per paint, one chosen, one of them behind a video in free-style levels.</summary>
public sealed class FillManualPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.FillManual;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddIcon();
        button.AddCheck();
        button.AddVideoBadge();
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnTap(button, controller.SelectFillManualOption, index);
}
