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
    private static readonly string[] ToolsToTour = { "Mirror", "Decor", Choice, "Stencil" };

    /// <summary>The decorated level whose surface select offers two looks on the big card, then a topper.</summary>
    private const string Choice = "Decor06";

    private static int[]? s_levels;

    /// <summary>The levels the bot plays, ascending (the profile jumps from each result to the next).</summary>
    public static int[] Levels => s_levels ??= PlanLevels(AssetManager.LevelList, IsFreeStyleFile, OffersSprinkleChoice);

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

    internal static int[] PlanLevels(IReadOnlyList<string> order, Func<string, bool>? isFreeStyle = null, Func<string, bool>? offersSprinkleChoice = null)
    {
        var plan = new SortedSet<int>(FixedLevels);
        int sprinkle = SprinkleLevel(order, offersSprinkleChoice);
        if (sprinkle > 0) plan.Add(sprinkle);
        else Log.Warning("Tour: no 'Sprinkle' level in the order table; its stops will not come.");
        foreach (var tool in ToolsToTour)
        {
            int level = FirstLevelOf(order, tool);
            if (level > 0) plan.Add(level);
            else Log.Warning($"Tour: no '{tool}' level in the order table; its stops will not come.");
        }
        if (isFreeStyle != null)
        {
            int free = FirstLevelWhere(order, isFreeStyle);
            if (free > 0) plan.Add(free);
            else Log.Warning("Tour: no free-style level in the order table; the delivery stops will not come.");
        }
        return plan.ToArray();
    }

    /// <summary>The sprinkle stops come at the first level whose manual sprinkles offer two shakers or more, so
    /// the option bar is there to see; failing that, at the first sprinkle level.</summary>
    internal static int SprinkleLevel(IReadOnlyList<string> order, Func<string, bool>? offersSprinkleChoice)
    {
        int level = offersSprinkleChoice != null ? FirstLevelWhere(order, offersSprinkleChoice) : -1;
        return level > 0 ? level : FirstLevelOf(order, "Sprinkle");
    }

    internal static int FirstLevelWhere(IReadOnlyList<string> order, Func<string, bool> test)
    {
        for (int i = 0; i < order.Count; i++) if (test(order[i])) return i + 1;
        return -1;
    }

    /// <summary>Whether the order table's entry is a free-style order, whose win leads to the cake delivery.</summary>
    private static bool IsFreeStyleFile(string entry)
    {
        var file = Runtime.Current.Resources.ResolveFile(AssetManager.LevelPath(entry), ".json");
        return file != null && LevelFiles.Read(file, out _) is { } level && level.TryGetProperty("style", out var style)
            && style.ValueKind == System.Text.Json.JsonValueKind.String && style.GetString() == nameof(LevelStyle.FreeStyle);
    }

    private static int s_sprinkle;
    internal static int Sprinkle => s_sprinkle != 0 ? s_sprinkle : s_sprinkle = SprinkleLevel(AssetManager.LevelList, OffersSprinkleChoice);

    /// <summary>Whether the order table's entry has a manual sprinkle step with more than one shaker.</summary>
    private static bool OffersSprinkleChoice(string entry)
    {
        var file = Runtime.Current.Resources.ResolveFile(AssetManager.LevelPath(entry), ".json");
        if (file == null || LevelFiles.Read(file, out _) is not { } level || !level.TryGetProperty("layers", out var layers)
            || layers.ValueKind != System.Text.Json.JsonValueKind.Array) return false;
        foreach (var layer in layers.EnumerateArray())
        {
            if (!layer.TryGetProperty("surfaces", out var surfaces) || surfaces.ValueKind != System.Text.Json.JsonValueKind.Array) continue;
            foreach (var surface in surfaces.EnumerateArray())
            {
                if (!surface.TryGetProperty("steps", out var steps) || steps.ValueKind != System.Text.Json.JsonValueKind.Array) continue;
                foreach (var step in steps.EnumerateArray())
                    if (step.TryGetProperty("type", out var type) && type.ValueKind == System.Text.Json.JsonValueKind.String
                        && type.GetString() == nameof(SprinkleManual) && step.TryGetProperty("fields", out var fields)
                        && fields.TryGetProperty("options", out var options) && options.ValueKind == System.Text.Json.JsonValueKind.Array
                        && options.GetArrayLength() >= 2) return true;
            }
        }
        return false;
    }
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

    /// <summary>Brings in the VIP customer due at this level as the next customer.</summary>
    private static void OfferVip(TourContext c)
    {
        if (Profile.Instance is not { } p || c.Bakery is not { } b) return;
        int i = Array.IndexOf(AssetManager.VipLevelIndices, p.Level);
        if (i < 0) return;
        p.VipLevel = i + 1;
        if (AssetManager.Instance is { } a) a.ClientName = "";
        b.NextClient();
    }

    /// <summary>Opens the upgrade view with coins for everything left and presses the purchase buttons one after
    /// another, so the picture shows every stage in the room.</summary>
    private static void BuyEveryUpgrade(TourContext c)
    {
        var bakery = UIBakery.Instance;
        if (bakery?.upgradeAreaController is not UpgradeAreaController area || area.panel is not { } panel || Profile.Instance is not { } p) return;
        long cost = area.ItemTrack.CostToComplete + area.WallTrack.CostToComplete + area.FloorTrack.CostToComplete;
        p.CoinAmount = (int)Math.Min(int.MaxValue, p.CoinAmount + cost);
        bakery.OnClickUpgrade();
        var presses = new List<int>();
        for (int k = 0; k < Math.Max(area.items.Count, Math.Max(area.walls.Count, area.floors.Count)); k++)
        {
            if (k < area.items.Count) presses.Add(0);
            if (k < area.walls.Count) presses.Add(1);
            if (k < area.floors.Count) presses.Add(2);
        }
        for (int i = 0; i < presses.Count; i++)
        {
            int track = presses[i];
            c.Later(1.2f + 0.3f * i, () =>
            {
                if (track == 0) panel.OnClickUpgradeItemsButton();
                else if (track == 1) panel.OnClickUpgradeWallButton();
                else panel.OnClickUpgradeFloorButton();
            });
        }
    }

    private static bool UpgradedFully => UIBakery.Instance?.upgradeAreaController is UpgradeAreaController a && a.UpgradeItemMax && a.UpgradeWallMax && a.UpgradeFloorMax;

    public static readonly IReadOnlyList<TourStop> All = new TourStop[]
    {
        new("loading", c => c.Loading) { Settle = 2 },
        new("level1-first-step", c => c.Level == 1 && c.Step is StrokeManual && c.PipingProgress == 0f && c.Idle) { Settle = 45, Hold = true },
        new("level1-manual-piping", c => c.Level == 1 && c.Step is StrokeManual && c.PipingProgress > 0.45f),
        new("settings", c => c.Level == 1 && c.Step is PipingStep && c.NoPopup) { Open = c => c.OpenPopup(SceneID.Settings), Settle = 30 },
        new("exit-popup", c => c.Level == 1 && c.Step is PhotoManual && c.NoPopup) { Open = c => c.PressBack(), Settle = 30 },
        new("level1-photo", c => c.Level == 1 && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("level1-result", c => c.Played == 1 && c.Shows(SceneID.Result) && c.Idle) { Settle = 300, Hold = true },
        new("bakery-daily-rewards", c => c.Bakery?.dailyRewardUi is { GameObject.ActiveSelf: true } && c.Idle) { Settle = 30, Hold = true },
        new("bakery-happy-customer", c => c.BakeryCounter is { ReceiveStep: 2 }) { Settle = 40 },
        new("bakery-cake-into-box", c => c.BakeryCounter is { ReceiveStep: 4 }) { Settle = 14 },
        new("bakery-item-unlocked", c => c.BakeryCounter?.popupUnlockItem is { ActiveSelf: true } p && p.Transform.LocalScale.X > 0.98f) { Settle = 8 },
        new("bakery", c => c.BakeryReady) { Settle = 20, Hold = true },
        new("bakery-angry-customer", c => c.BakeryHome && c.Level >= 5 && c.Bakery!.TapPromptShown)
            { Open = c => c.Bakery?.Client?.Angry(), Close = c => c.Bakery?.Client?.Idle(), Settle = 45 },
        new("bakery-tip-popup", c => c.BakeryCounter is { PopupTipOff: false }) { Settle = 140, Hold = true },
        new("bakery-tip-coins", c => c.BakeryCounter is { RewardingGems: true }) { Settle = 48 },
        // The plan's level 10 is where the third VIP customer is due: the tour lets that customer in and
        // sends it away again, so the planned levels stay as they are.
        new("bakery-vip-offer", c => c.BakeryHome && c.Level == AssetManager.VipLevelIndices[2] && c.Bakery!.TapPromptShown)
            { Open = OfferVip, Close = c => c.Bakery?.OnClickNotks(), Settle = 240 },
        new("paused", c => c.BakeryReady) { Open = c => PausedOverlay.Ensure(Runtime.Current).Show(true), Close = c => PausedOverlay.Instance?.Show(false), Settle = 10 },
        new("rating-popup", c => c.BakeryReady) { Open = c => c.OpenPopup(SceneID.Rate), Settle = 30 },
        new("privacy-policy", c => c.BakeryReady) { Open = c => c.OpenSettingsAndTap(s => s.privacyPolicyButton), Settle = 70 },
        new("terms-of-use", c => c.BakeryReady) { Open = c => c.OpenSettingsAndTap(s => s.termOfUseButton), Settle = 70 },
        new("daily-quests", c => c.BakeryReady) { Open = c => UIBakery.Instance?.sideButtons?.OpenQuests(), Settle = 40 },
        new("gallery", c => c.BakeryReady) { Open = c => c.OpenPopup(SceneID.Gallery), Settle = 40 },
        new("bakery-upgrade-view", c => c.BakeryReady) { Open = c => UIBakery.Instance?.OnClickUpgrade(), Close = c => UIBakery.Instance?.OnClickBackButton(), Settle = 80 },
        new("bakery-every-upgrade", c => c.BakeryReady) { Open = BuyEveryUpgrade, Close = c => UIBakery.Instance?.OnClickBackButton(), Settle = 420 },
        new("bakery-after-upgrades", c => c.BakeryReady && UpgradedFully) { Settle = 90, Hold = true },
        new("chest-room", c => c.BakeryReady) { Open = OpenChestRoom, Close = _ => { }, Settle = 45 },
        new("chest-room-three-opened", c => c.Shows(SceneID.ChestRoom) && c.Room is { _openCount: 3 } && c.Idle) { Settle = 50, Hold = true },
        new("level4-auto-piping", c => c.Level == 4 && c.Step is StrokeAuto && !c.Twisted && c.PipingProgress > 0.45f),
        new("shop-bags", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true }) { Settle = 70, Hold = true },
        // From the bot's tap on unlock through the list's scroll to just after the purchase, its highlight still
        // growing. Listed before the other tabs: a moment settling here keeps them from opening over it.
        new("shop-unlock", c => c.Shows(SceneID.Shop) && UIShop.Instance is { _active: true } s
                && (s.Unlocking || Array.Exists(s.Views(s.OpenTab), v => v.FocusEff is { ActiveSelf: true })))
            { Settle = 44, Hold = true },
        new("shop-jugs", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true, Unlocking: false })
            { Open = c => UIShop.Instance?.ShowGlazeToolTab(), Close = c => UIShop.Instance?.ShowPastryBagTab(), Settle = 70 },
        new("shop-shakers", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true, Unlocking: false })
            { Open = c => UIShop.Instance?.ShowSprinkleBottleTab(), Close = c => UIShop.Instance?.ShowPastryBagTab(), Settle = 200 },
        new("shop-pets", c => c.Shows(SceneID.Shop) && c.Idle && UIShop.Instance is { _active: true, Unlocking: false })
            { Open = c => UIShop.Instance?.ShowPetTab(), Close = c => UIShop.Instance?.ShowPastryBagTab(), Settle = 70 },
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
        // Shot when the walker is wholly in view with the cake, in its last steps before the hand-over (the view's left edge
        // is near x = -4 at the walk's depth).
        new("delivery-carrying", c => c.Delivery is { Client.Walking: true } d && d.Client!.Transform.LocalPosition.X > GiveCakePark.HandOver.X - 0.4f) { Settle = 1 },
        new("delivery-eating", c => c.Delivery is { _receiver.animator: { } a } && a.IsInState(ClientClips.Eat)) { Settle = 40 },
        new("delivery-mess", c => c.Delivery is { _dirty.GameObject.ActiveSelf: true }) { Settle = 25 },
        new("sprinkle-options", c => c.At(Sprinkle) && c.Step is SprinkleManual { Touched: false } && c.NoPopup && c.Idle) { Settle = 40, Hold = true },
        new("sprinkling", c => c.At(Sprinkle) && c.Step is SprinkleManual { Touched: true } s && s.Options[s.SelectedIndex].Amount > 60) { Settle = 2 },
        new("sprinkle-photo", c => c.At(Sprinkle) && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("candles-placing", c => c.At(Decor) && c.Step is MiniDecorManual { lightTheCandles: false, _candlePlaceCount: > 0, Preview: not null } && c.Touch.IsDown) { Settle = 6 },
        new("candles-lit", c => c.At(Decor) && c.Step is MiniDecorManual { lightTheCandles: true, EndIn: > 0f }) { Settle = 30, Hold = true },
        new("decor-photo", c => c.At(Decor) && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("surface-select-card", c => c.At(ChoiceLevel) && c.Step is SelectSurfaceCakeManual && c.Gameplay?.chooseCakePanel is { IsActiveAndEnabled: true } && c.NoPopup && c.Idle) { Settle = 40, Hold = true },
        new("surface-select-chosen", c => c.At(ChoiceLevel) && c.Step is SelectSurfaceCakeManual { _iSelected: >= 0 } && c.Gameplay?.chooseCakePanel is { IsActiveAndEnabled: false }) { Settle = 25, Hold = true },
        new("topper-drag", c => c.At(ChoiceLevel) && c.Step is BigDecorManual { _touched: true, Preview: not null } && c.Touch.IsDown) { Settle = 10 },
        new("choice-photo", c => c.At(ChoiceLevel) && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("mirror-picker", c => c.At(Mirror) && c.Step is MirrorGlazeManual { UI.Shown: true } && c.Idle) { Settle = 30, Hold = true },
        new("mirror-glaze-running", c => c.At(Mirror) && c.Step is MirrorGlazeManual && c.Touch.IsDown && MirrorGlazeManual.Percent() > 0.8f) { Settle = 20 },
        new("mirror-photo", c => c.At(Mirror) && c.Step is PhotoManual && c.NoPopup) { Settle = 30, Hold = true },
        new("stencil-spraying", c => c.At(Stencil) && c.Step is StencilManual { CurrentState: StencilManual.State.Paint, Angle: > 150f }) { Settle = 1 },
        new("stencil-revealed", c => c.At(Stencil) && c.Step is StrokeManual && c.Idle) { Settle = 30, Hold = true },
    };
}
