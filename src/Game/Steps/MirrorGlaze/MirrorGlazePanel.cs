namespace Pavo;

/// <summary>The mirror-glaze panel of the bar, run by <see cref="MirrorGlazeUI"/>.</summary>
public sealed class MirrorGlazePanel : ToolPickerPanel<MirrorGlazeUI, MirrorGlazeButton>
{
    public override Gameplay.PlayType Type => Gameplay.PlayType.MirrorGlaze;
}
