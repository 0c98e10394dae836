namespace Pavo.App;

/// <summary>
/// The stops of the screen tour, in the order the scripted run reaches them.
/// <para>
/// To add a screen, add one line in the place of the run where it can be seen:
/// <c>new("name", c => condition) { Settle = frames }</c> for a moment the run reaches by itself, with
/// <c>Hold = true</c> when the bot would leave the screen at once; or
/// <c>new("name", c => where) { Open = c => c.OpenPopup(SceneID.X) }</c> for a screen the tour brings up
/// itself (the back key takes it down again unless <c>Close</c> says otherwise). Conditions read the game
/// through <see cref="TourContext"/>. A new level in <see cref="Levels"/> is played between the levels
/// around it.
/// </para>
/// </summary>
public static class TourStops
{
    /// <summary>The levels the bot plays, in order (the profile jumps from each result to the next).</summary>
    public static readonly int[] Levels = { 1, 4, 5, 8, 10, 13, 22 };

    public static readonly IReadOnlyList<TourStop> All = new TourStop[]
    {
        new("loading", c => c.Loading) { Settle = 2 },
        new("level1-first-step", c => c.Level == 1 && c.Step is StrokeManual && c.PipingProgress == 0f && c.Idle) { Settle = 45, Hold = true },
        new("level1-manual-piping", c => c.Level == 1 && c.Step is StrokeManual && c.PipingProgress > 0.45f),
        new("settings", c => c.Level == 1 && c.Step is PipingStep && c.NoPopup) { Open = c => c.OpenPopup(SceneID.Settings), Settle = 30 },
        new("exit-popup", c => c.Level == 1 && c.Step is PhotoManual && c.NoPopup) { Open = c => c.PressBack(), Settle = 30 },
        new("level1-photo", c => c.Level == 1 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level1-result", c => c.Played == 1 && c.Shows(SceneID.Result) && c.Idle) { Settle = 150, Hold = true },
        new("bakery", c => c.BakeryReady) { Settle = 20, Hold = true },
        new("rating-popup", c => c.BakeryReady) { Open = c => c.OpenPopup(SceneID.Rate), Settle = 30 },
        new("level4-auto-piping", c => c.Level == 4 && c.Step is StrokeAuto && !c.Twisted && c.PipingProgress > 0.45f),
        new("level5-fill-pouring", c => c.Level == 5 && c.Step is FillManual && c.Touch.IsDown) { Settle = 45 },
        new("level5-photo", c => c.Level == 5 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level8-twisted-piping", c => c.Level == 8 && c.Step is StrokeAuto && c.Twisted && c.PipingProgress > 0.45f),
        new("level8-photo", c => c.Level == 8 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level10-piping", c => c.Level == 10 && c.Step is PipingStep && c.PipingProgress > 0.5f),
        new("level10-photo", c => c.Level == 10 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level10-result", c => c.Played == 10 && c.Shows(SceneID.Result) && c.Idle) { Settle = 150, Hold = true },
        new("level13-tier-drop", c => c.Level == 13 && c.TierDrop is { Finished: false }) { Settle = 12 },
        new("level13-photo", c => c.Level == 13 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level22-mirror-picker", c => c.Level == 22 && c.Step is MirrorGlazeManual { UI.Shown: true } && c.Idle) { Settle = 30, Hold = true },
        new("level22-mirror-glaze-running", c => c.Level == 22 && c.Step is MirrorGlazeManual && c.Touch.IsDown && MirrorGlazeManual.Percent() > 0.8f) { Settle = 20 },
        new("level22-photo", c => c.Level == 22 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
    };
}
