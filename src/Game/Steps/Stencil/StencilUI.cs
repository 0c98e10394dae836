using Engine;

namespace Pavo;

/// <summary>The stencil picker in the option bar: one disc per pattern and colour, on the cake's colour.</summary>
public sealed class StencilUI : ToolOptionPicker
{
    public const string Video = "Stencil_optionAds";

    protected override string VideoName => Video;
    protected override GameObject? ShowPanel(IPlayController c) => c.ShowStencilUI();

    public void Show(IReadOnlyList<StencilOption>? options, Color backgroundColor, int selectIndex, int optionAd, bool freeStyle)
    {
        if (options == null) return;
        Open(options.Count, selectIndex, optionAd, freeStyle, (b, k) => ((StencilButton)b).Init(k, options[k], backgroundColor));
    }
}
