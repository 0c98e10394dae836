using Engine;
using Kestrova;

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
    /// <summary>Levels the tour always plays: the first steps, the auto piping, fill, twists, a side and a tier drop.</summary>
    private static readonly int[] FixedLevels = { 1, 4, 5, 8, 10, 12, 13 };

    /// <summary>The tools past the first levels are toured at their first level in the order table, so
    /// re-ordering the levels never leaves a stop waiting for a tool that is no longer there.</summary>
    private static readonly string[] ToolsToTour = { "Sprinkle", "Mirror", "Decor", Choice, "Stencil" };

    /// <summary>The decorated level whose surface select offers two looks on the big card, then a topper.</summary>
    private const string Choice = "Decor06";

    private static int[]? s_levels;

    /// <summary>The levels the bot plays, ascending (the profile jumps from each result to the next).</summary>
    public static int[] Levels => s_levels ??= PlanLevels(AssetManager.LevelList);

    /// <summary>The first level (1-based) whose file name starts with <paramref name="tool"/>, or -1.</summary>
    public static int FirstLevelOf(string tool) => FirstLevelOf(AssetManager.LevelList, tool);

    internal static int FirstLevelOf(IReadOnlyList<string> order, string tool)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var name = order[i];
            int slash = name.LastIndexOf('/');
            if (name.AsSpan(slash + 1).StartsWith(tool, StringComparison.OrdinalIgnoreCase)) return i + 1;
        }
        return -1;
    }

    internal static int[] PlanLevels(IReadOnlyList<string> order)
    {
        var plan = new SortedSet<int>(FixedLevels);
        foreach (var tool in ToolsToTour)
        {
            int level = FirstLevelOf(order, tool);
            if (level > 0) plan.Add(level);
            else Log.Warning($"Tour: no '{tool}' level in the order table; its stops will not come.");
        }
        return plan.ToArray();
    }

    internal static int Sprinkle => FirstLevelOf("Sprinkle");
    internal static int Mirror => FirstLevelOf("Mirror");
    internal static int Decor => FirstLevelOf("Decor");
    internal static int Stencil => FirstLevelOf("Stencil");
    internal static int ChoiceLevel => FirstLevelOf(Choice);

    /// <summary>The chest room is opened on purpose from the bakery, as a reward screen takes over from the
    /// screen before it: a fresh profile rarely holds three keys this early.</summary>
    private static void OpenChestRoom(TourContext c)
    {
        var m = SceneManager.Instance;
        if (Profile.Instance is { } p) p.KeyAmount = 3;
        m?.ShowLoading(false, 1f, () =>
        {
            m.CloseScene(SceneID.UIBakery);
            m.OpenScene(SceneID.ChestRoom, null, SceneOpenType.Additive);
        });
    }

    public static readonly IReadOnlyList<TourStop> All = new TourStop[]
    {
        new("loading", c => c.Loading) { Settle = 2 },
        new("level1-first-step", c => c.Level == 1 && c.Step is StrokeManual && c.PipingProgress == 0f && c.Idle) { Settle = 45, Hold = true },
        new("level1-manual-piping", c => c.Level == 1 && c.Step is StrokeManual && c.PipingProgress > 0.45f),
        new("settings", c => c.Level == 1 && c.Step is PipingStep && c.NoPopup) { Open = c => c.OpenPopup(SceneID.Settings), Settle = 30 },
        new("exit-popup", c => c.Level == 1 && c.Step is PhotoManual && c.NoPopup) { Open = c => c.PressBack(), Settle = 30 },
        new("level1-photo", c => c.Level == 1 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level1-result", c => c.Played == 1 && c.Shows(SceneID.Result) && c.Idle) { Settle = 300, Hold = true },
        new("bakery", c => c.BakeryReady) { Settle = 20, Hold = true },
        new("rating-popup", c => c.BakeryReady) { Open = c => c.OpenPopup(SceneID.Rate), Settle = 30 },
        new("privacy-policy", c => c.BakeryReady) { Open = c => c.OpenSettingsAndTap(s => s.privacyPolicyButton), Settle = 70 },
        new("terms-of-use", c => c.BakeryReady) { Open = c => c.OpenSettingsAndTap(s => s.termOfUseButton), Settle = 70 },
        new("daily-quests", c => c.BakeryReady) { Open = c => UIBakery.Instance?.sideButtons?.OpenQuests(), Settle = 40 },
        new("gallery", c => c.BakeryReady) { Open = c => c.OpenPopup(SceneID.Gallery), Settle = 40 },
        new("chest-room", c => c.BakeryReady) { Open = OpenChestRoom, Close = _ => { }, Settle = 45 },
        new("chest-room-three-opened", c => c.Shows(SceneID.ChestRoom) && c.Room is { _openCount: 3 } && c.Idle) { Settle = 50, Hold = true },
        new("level4-auto-piping", c => c.Level == 4 && c.Step is StrokeAuto && !c.Twisted && c.PipingProgress > 0.45f),
        new("shop-bags", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true }) { Settle = 70, Hold = true },
        new("shop-jugs", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true, Unlocking: false })
            { Open = c => UIShop.Instance?.ShowGlazeToolTab(), Close = c => UIShop.Instance?.ShowPastryBagTab(), Settle = 70 },
        new("shop-shakers", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true, Unlocking: false })
            { Open = c => UIShop.Instance?.ShowSprinkleBottleTab(), Close = c => UIShop.Instance?.ShowPastryBagTab(), Settle = 200 },
        new("shop-pets", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true, Unlocking: false })
            { Open = c => UIShop.Instance?.ShowPetTab(), Close = c => UIShop.Instance?.ShowPastryBagTab(), Settle = 70 },
        new("shop-unlock", c => c.Shows(SceneID.Shop) && UIShop.Instance is { _active: true } s && Array.Exists(s.Views(s.OpenTab), v => v.FocusEff is { ActiveSelf: true }))
            { Settle = 14, Hold = true },
        new("level5-fill-pouring", c => c.Level == 5 && c.Step is FillManual && c.Touch.IsDown) { Settle = 45 },
        new("level5-photo", c => c.Level == 5 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level8-twisted-piping", c => c.Level == 8 && c.Step is StrokeAuto && c.Twisted && c.PipingProgress > 0.45f),
        new("level8-photo", c => c.Level == 8 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level10-piping", c => c.Level == 10 && c.Step is PipingStep && c.PipingProgress > 0.5f),
        new("level10-photo", c => c.Level == 10 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level10-result", c => c.Played == 10 && c.Shows(SceneID.Result) && c.Idle) { Settle = 300, Hold = true },
        new("level12-side-piping", c => c.Level == 12 && c.OnSide && c.Step is PipingStep && c.PipingProgress > 0.4f),
        new("gift-unwrapping", c => c.Gift is { } g && g.openFX is { ActiveSelf: true } && g.giftBox != null && g.giftBox.LocalScale.X > 0.3f) { Settle = 1 },
        new("gift", c => c.Gift is { _finished: false } g && g.openButton != null && g.openButton.Transform.LocalScale.X > 0.99f && c.Idle) { Settle = 40, Hold = true },
        new("level13-tier-drop", c => c.Level == 13 && c.TierDrop is { Finished: false }) { Settle = 12 },
        new("level13-photo", c => c.Level == 13 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("sprinkle-options", c => c.Level == Sprinkle && c.Step is SprinkleManual { Touched: false } && c.NoPopup && c.Idle) { Settle = 40, Hold = true },
        new("sprinkling", c => c.Level == Sprinkle && c.Step is SprinkleManual { Touched: true } s && s.Options[s.SelectedIndex].Amount > 60) { Settle = 2 },
        new("sprinkle-photo", c => c.Level == Sprinkle && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("candles-placing", c => c.Level == Decor && c.Step is MiniDecorManual { lightTheCandles: false, _candlePlaceCount: > 0, Preview: not null } && c.Touch.IsDown) { Settle = 6 },
        new("candles-lit", c => c.Level == Decor && c.Step is MiniDecorManual { lightTheCandles: true, EndIn: > 0f }) { Settle = 30, Hold = true },
        new("decor-photo", c => c.Level == Decor && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("surface-select-card", c => c.Level == ChoiceLevel && c.Step is SelectSurfaceCakeManual && c.Gameplay?.chooseCakePanel is { IsActiveAndEnabled: true } && c.NoPopup && c.Idle) { Settle = 40, Hold = true },
        new("surface-select-chosen", c => c.Level == ChoiceLevel && c.Step is SelectSurfaceCakeManual { _iSelected: >= 0 } && c.Gameplay?.chooseCakePanel is { IsActiveAndEnabled: false }) { Settle = 25, Hold = true },
        new("topper-drag", c => c.Level == ChoiceLevel && c.Step is BigDecorManual { _touched: true, Preview: not null } && c.Touch.IsDown) { Settle = 10 },
        new("choice-photo", c => c.Level == ChoiceLevel && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("mirror-picker", c => c.Level == Mirror && c.Step is MirrorGlazeManual { UI.Shown: true } && c.Idle) { Settle = 30, Hold = true },
        new("mirror-glaze-running", c => c.Level == Mirror && c.Step is MirrorGlazeManual && c.Touch.IsDown && MirrorGlazeManual.Percent() > 0.8f) { Settle = 20 },
        new("mirror-photo", c => c.Level == Mirror && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("stencil-spraying", c => c.Level == Stencil && c.Step is StencilManual { CurrentState: StencilManual.State.Paint, Angle: > 150f }) { Settle = 1 },
        new("stencil-revealed", c => c.Level == Stencil && c.Step is StrokeManual && c.Idle) { Settle = 30, Hold = true },
    };
}
