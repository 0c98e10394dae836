using Engine;

namespace Pavo;

/// <summary>A stencil picker button: the motif tinted with its colour on the cake's colour.</summary>
public sealed class StencilButton : ToolOptionButton
{
    public void Init(int index, StencilOption option, Color backgroundColor)
    {
        this.index = index;
        SetPicture(option.Icon(backgroundColor), Color.White);
    }
}
