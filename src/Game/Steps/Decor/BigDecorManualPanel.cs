/*
 * Gives a big-decoration button its icon and check mark; Wire passes a tap, with the button's
 * index, to the controller's SelectBigDecorManualOption.
 */
namespace Pavo;

/// <summary>Big decorations: an icon per decoration, one chosen.</summary>
public sealed class BigDecorManualPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.BigDecorManual;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddIcon();
        button.AddCheck();
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnTap(button, controller.SelectBigDecorManualOption, index);
}
