namespace Pavo;

/// <summary>Surface select: a rendered cake per surface, one chosen, one of them behind a video in free-style
/// levels.</summary>
public sealed class SurfaceSelectPanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.SurfaceSelect;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddIcon("Preview");
        button.AddCheck();
        button.AddVideoBadge();
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index) => OnTap(button, controller.SelectCakeSurfaceSelectManualOption, index);
}
