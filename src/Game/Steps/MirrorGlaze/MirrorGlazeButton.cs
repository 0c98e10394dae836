namespace Pavo;

/// <summary>A mirror-glaze picker button: the pattern as a glossy disc.</summary>
public sealed class MirrorGlazeButton : ToolOptionButton
{
    public void Init(int index, MirrorGlazeOption option)
    {
        this.index = index;
        SetPicture(option.Icon, Engine.Color.White);
    }
}
