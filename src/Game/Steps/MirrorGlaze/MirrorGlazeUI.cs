/*
 * Binds the shared option picker to mirror glaze: its own panel, and buttons filled from the
 * step's options.
 */
using Engine;

namespace Pavo;

/// <summary>The mirror-glaze pattern picker in the option bar.</summary>
public sealed class MirrorGlazeUI : ToolOptionPicker
{
    public const string Video = "Mirrorglaze_optionAds";

    protected override string VideoName => Video;
    protected override GameObject? ShowPanel(IPlayController c) => c.ShowMirrorGlazeUI();

    /// <summary>
    /// The cast needs each button to be a MirrorGlazeButton, the type MirrorGlazePanel names.
    /// </summary>
    public void Show(IReadOnlyList<MirrorGlazeOption> options, int selectIndex, int optionAd, bool freeStyle) =>
        Open(options.Count, selectIndex, optionAd, freeStyle, (b, k) => ((MirrorGlazeButton)b).Init(k, options[k]));
}
