namespace Pavo;

/// <summary>Mini decorations: a rendered picture per decoration with the number left to place, one chosen, one
/// of them behind a video in free-style levels.</summary>
public sealed class MiniDecorManualPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.MiniDecorManual;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddIcon("Preview");
        button.AddCheck();
        button.AddVideoBadge();
        button.AddCount();
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnTap(button, controller.SelectMiniDecorManualOption, index);
}
