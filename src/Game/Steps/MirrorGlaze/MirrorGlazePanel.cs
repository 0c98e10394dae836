using Engine;

namespace Pavo;

/// <summary>The mirror-glaze panel of the bar: pattern discs with a check and a video badge, run by <see cref="MirrorGlazeUI"/>.</summary>
public sealed class MirrorGlazePanel : OptionPanel
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.MirrorGlaze;

    public override void BuildButton(OptionButtonView button)
    {
        button.AddIcon();
        button.AddCheck();
        button.AddVideoBadge();
        var b = button.GameObject.AddComponent<MirrorGlazeButton>();
        b.button = button;
        MirrorGlazeUI.Of(button.Transform.Parent!.GameObject).Register(b, button.Transform.GetSiblingIndex());
    }

    public override void Wire(Gameplay controller, OptionButtonView button, int index)
    {
        var ui = MirrorGlazeUI.Of(button.Transform.Parent!.GameObject);
        ui.controller = controller;
        OnTap(button, ui.OnOptionSelected, index);
    }
}
