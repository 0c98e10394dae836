/*
 * Checks the bakery upgrades at two levels: the controller, which turns the profile's bought
 * counters into prices, limits and shown stages, and the panel, where a tap pays and refreshes the
 * buttons. Both test classes build small areas in code and read results back from the shared
 * profile, so the counters and coins there are input as well as outcome. Stages are added before
 * the first Step, because Start runs in that frame and settles which of them are shown.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Framework;
using Kestrova;
using Pavo;

namespace Game.Tests.Bakery;

public class UpgradeTrackTests : FrameworkTest
{
    /// <summary>
    /// A property and not a field, so each use reads the current instance, also after Restart.
    /// </summary>
    private static Profile P => Profile.Instance!;

    /// <summary>A controller with plain stages: each shows a bare object named after it, with its effects.</summary>
    private UpgradeAreaController Area(int items = 3, int walls = 3, int floors = 3)
    {
        var root = new GameObject("Area");
        var area = root.AddComponent<UpgradeAreaController>();
        for (int i = 0; i < items; i++) area.items.Add(Stage<UpgradeItems>(root, "Item" + i, (s, o) => s.showItem = o));
        for (int i = 0; i < walls; i++) area.walls.Add(Stage<UpgradeWalls>(root, "Wall" + i, (s, o) => s.showWall = o));
        for (int i = 0; i < floors; i++) area.floors.Add(Stage<UpgradeFloors>(root, "Floor" + i, (s, o) => s.showFloor = o));
        return area;
    }

    /// <summary>
    /// Each stage type keeps its model in a field of its own, so the caller passes in the
    /// assignment.
    /// </summary>
    private static T Stage<T>(GameObject root, string name, Action<T, GameObject> setShown) where T : UpgradeStage, new()
    {
        var go = new GameObject(name, root.Transform);
        // The effects are not assigned to the stage here, yet the tests read smokeFx and sparkFx
        // from it, so the code under test has to find them among these children. Changing this
        // layout can break that lookup.
        var fx = new GameObject("Fx", go.Transform);
        new GameObject("Smoke", fx.Transform);
        new GameObject("Sparks", fx.Transform);
        var shown = new GameObject(name + "Model", go.Transform);
        var stage = go.AddComponent<T>();
        setShown(stage, shown);
        return stage;
    }

    /// <summary>
    /// Keeps stage order, so one comparison covers the whole track and index i stands for stage i.
    /// </summary>
    private static bool[] Shown<T>(IEnumerable<T?> stages) where T : UpgradeStage => stages.Select(s => s!.IsShown).ToArray();

    /// <summary>
    /// The two price calls part only at the end of the track: with 4 of 4 bought the current price
    /// is 0, while the next price stays on the last entry, 500. Before that both give the entry at
    /// the counter, such as 500 at counter 3.
    /// </summary>
    [Theory]
    // counter, price, next price shown when short of coins, at max
    [InlineData(0, 50, 50, false)]
    [InlineData(1, 100, 100, false)]
    [InlineData(3, 500, 500, false)]
    [InlineData(4, 0, 500, true)]     // all four bought
    [InlineData(9, 0, 500, true)]     // a counter past the stages (an odd save) is simply complete
    [InlineData(-3, 50, 50, false)]   // a negative counter prices the first stage
    public void Prices_follow_the_counter_and_are_clamped_to_the_list(int bought, int price, int nextPrice, bool max)
    {
        var area = Area(walls: 4);
        // Set after the area is made and with no frame in between, so the getters must read the
        // counter when they are called.
        P.UpgradeWallCount = bought;
        Assert.Equal(max, area.UpgradeWallMax);
        Assert.Equal(price, area.GetUpgradeWallPrice());
        Assert.Equal(nextPrice, area.NextWallPrice());
    }

    [Fact]
    public void A_complete_track_buys_nothing_and_never_reaches_past_its_stages()
    {
        var area = Area(walls: 2);
        Assert.True(area.UpgradeWallSuccess());
        Assert.True(area.UpgradeWallSuccess());
        Assert.False(area.UpgradeWallSuccess());
        Assert.Equal(2, P.UpgradeWallCount);
        P.UpgradeWallCount = 7;
        Assert.False(area.UpgradeWallSuccess()); // no stage 7 to index
        // A refused purchase leaves even an out-of-range counter as it was found; it is not pulled
        // back to 2.
        Assert.Equal(7, P.UpgradeWallCount);
        Assert.False(area.CanUpgradeWall);
    }

    [Fact]
    public void A_price_list_shorter_than_the_stages_is_refused_past_its_end()
    {
        var costs = Config.Instance!.CostData;
        // Must be in place before the track is first read, so that it meets two prices for four
        // stages.
        costs.Floor.UpgradeFloorCosts = new List<int> { 50, 100 };
        var area = Area(floors: 4);
        // No frame has run yet, so the mismatch has to be found by the time of this read and
        // cannot wait for Start.
        Assert.True(area.FloorTrack.PricesRefused);
        Assert.True(LogLines.Contains("floors track has 4 stages but its price list only 2 entries"));
        Step();
        Assert.True(area.UpgradeFloorSuccess());
        Assert.True(area.UpgradeFloorSuccess());
        // Two prices allow two purchases: floors 2 and 3 have none, so the track is complete at
        // counter 2 although four stages exist.
        Assert.True(area.UpgradeFloorMax);
        Assert.False(area.UpgradeFloorSuccess());
        Assert.Equal(new[] { false, true, false, false }, Shown(area.floors));
    }

    [Fact]
    public void Walls_and_floors_replace_the_stage_before_while_items_add_up()
    {
        var area = Area();
        Step(); // Start hides everything
        // No frame runs between the purchases or before the checks, so showing a stage and hiding
        // the one before it must happen inside the call.
        for (int i = 0; i < 3; i++) { area.UpgradeItemSuccess(); area.UpgradeWallSuccess(); area.UpgradeFloorSuccess(); }
        Assert.Equal(new[] { true, true, true }, Shown(area.items));
        Assert.Equal(new[] { false, false, true }, Shown(area.walls));
        Assert.Equal(new[] { false, false, true }, Shown(area.floors));
        Assert.Equal((3, 3, 3), (P.UpgradeDecoCount, P.UpgradeWallCount, P.UpgradeFloorCount));
        Assert.True(P.SavePending);
    }

    [Fact]
    public void A_stage_shown_hides_what_it_covers_even_when_that_is_missing()
    {
        var area = Area(walls: 1);
        var plain = new GameObject("DefaultWall");
        area.walls[0]!.hideWall.Add(plain);
        // A null entry in the list and a missing model must both be skipped without an exception,
        // or the purchase would not be counted.
        area.walls[0]!.hideWall.Add(null);
        GameObject.DestroyImmediate(area.walls[0]!.showWall!);
        area.walls[0]!.showWall = null;
        Step();
        area.UpgradeWallSuccess();
        Assert.False(plain.ActiveSelf);
        Assert.Equal(1, P.UpgradeWallCount);
    }

    [Fact]
    public void Buying_pops_the_item_in_with_smoke_then_sparks()
    {
        var area = Area(items: 1);
        Step();
        var stage = area.items[0]!;
        Assert.False(stage.smokeFx!.ActiveSelf);
        Assert.False(stage.sparkFx!.ActiveSelf);
        area.UpgradeItemSuccess();
        Assert.True(stage.smokeFx.ActiveSelf);
        Assert.False(stage.sparkFx.ActiveSelf);
        // The model is at scale 0 within the same call, so it is not seen at full size before it
        // grows.
        Assert.Equal(0f, stage.showItem!.Transform.LocalScale.X);
        // A frame is 1/60 s: 12 frames make 0.2 s and 20 make 0.33 s, so the start of the sparks
        // at 0.3 s falls between the two checks.
        Step(12); // 0.2 s
        Assert.False(stage.sparkFx.ActiveSelf);
        // The upper bound lies above 1 to leave room for a pop that overshoots.
        Assert.InRange(stage.showItem.Transform.LocalScale.X, 0.2f, 1.2f);
        Step(8);  // past 0.3 s
        Assert.True(stage.sparkFx.ActiveSelf);
        Step(60);
        // Compared exactly: the animation must end on scale 1 itself and not just near it.
        Assert.Equal(Vector3.One, stage.showItem.Transform.LocalScale);
    }

    [Fact]
    public void After_a_restart_the_bought_stages_are_there_without_effects()
    {
        var area = Area();
        Step();
        area.UpgradeItemSuccess(); area.UpgradeItemSuccess();
        area.UpgradeWallSuccess(); area.UpgradeWallSuccess();
        area.UpgradeFloorSuccess();
        Step(70);
        Restart();

        // The new area gets no purchases, so what it shows can only come from the saved counters:
        // 2 items, 2 walls and 1 floor.
        area = Area();
        Step();
        Assert.Equal(new[] { true, true, false }, Shown(area.items));
        Assert.Equal(new[] { false, true, false }, Shown(area.walls));
        Assert.Equal(new[] { true, false, false }, Shown(area.floors));
        var all = area.items.Cast<UpgradeStage>().Concat(area.walls!).Concat(area.floors!).ToList();
        Assert.All(all, s => Assert.False(s!.smokeFx!.ActiveSelf || s.sparkFx!.ActiveSelf));
        Assert.All(area.items, s => Assert.Equal(Vector3.One, s!.showItem!.Transform.LocalScale));
        // Half a second more takes the stages past the 0.3 s after which a purchase starts its
        // sparks, so a delayed start would be caught here.
        Step(30);
        Assert.All(all, s => Assert.False(s!.sparkFx!.ActiveSelf));
    }

    /// <summary>
    /// Uses the room from BakeryRoom.Build in place of bare objects, so a stage added there without
    /// effects, or a track whose prices are refused, fails here.
    /// </summary>
    [Fact]
    public void The_bakery_room_gets_every_stage_priced_with_its_effects()
    {
        var room = BakeryRoom.Build(new GameObject("Bakery").Transform);
        var canvas = UiBuilder.Canvas("UI");
        var area = UpgradeAreaController.Attach(room, canvas.Transform);
        Step();
        Assert.True(area.items.Count >= 6);
        Assert.Equal((4, 4), (area.walls.Count, area.floors.Count));
        Assert.False(area.ItemTrack.PricesRefused || area.WallTrack.PricesRefused || area.FloorTrack.PricesRefused);
        Assert.All(area.items.Cast<UpgradeStage>().Concat(area.walls!).Concat(area.floors!), s =>
        {
            Assert.NotNull(s!.smokeFx);
            Assert.NotNull(s.sparkFx);
            Assert.False(s.IsShown);
        });
        // The first wall and floor take the room's own down.
        Assert.True(room.defaultWall!.ActiveSelf);
        P.CoinAmount = 1000;
        area.UpgradeWallSuccess();
        area.UpgradeFloorSuccess();
        Assert.False(room.defaultWall.ActiveSelf);
        Assert.False(room.defaultFloor!.ActiveSelf);
    }
}

public class UpgradePanelTests : FrameworkTest
{
    private static Profile P => Profile.Instance!;

    private (UpgradeAreaController Area, UpgradePanel Panel) Make(int items = 2)
    {
        var root = new GameObject("Area");
        var area = root.AddComponent<UpgradeAreaController>();
        for (int i = 0; i < items; i++)
        {
            var go = new GameObject("Item" + i, root.Transform);
            // These stages have no effect children, so the purchases below must also work without
            // smoke and sparks.
            var stage = go.AddComponent<UpgradeItems>();
            stage.showItem = new GameObject("Model", go.Transform);
            area.items.Add(stage);
        }
        var canvas = UiBuilder.Canvas("UI");
        var panel = UpgradePanel.Build(canvas.Transform, area);
        panel.GameObject.SetActive(true);
        // Lets Start run on the area and the panel before a test reads a button or sets coins.
        Step();
        return (area, panel);
    }

    /// <summary>
    /// A missing child or text ends in a null reference, so a renamed label fails the test at once.
    /// </summary>
    private static string TextOf(GameObject? parent, string child) => parent!.Transform.FindDeep(child)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Short_of_coins_the_button_shows_its_price_and_a_tap_changes_nothing()
    {
        var (area, panel) = Make();
        // One coin below the first price of 50, the closest amount that must still be refused.
        P.CoinAmount = 49;
        panel.CheckUpgradeButtonState();
        var button = panel.upgradeItemButton!;
        Assert.True(button.GameObject.ActiveSelf);
        Assert.False(button.Interactable);
        Assert.Equal("50", TextOf(button.GameObject, "TextGem"));
        Assert.Equal("Level 1", TextOf(panel.upgradeItem, "Level"));
        Assert.False(panel.upgradeItemNoti!.ActiveSelf);
        Assert.False(panel.upgradeItemAnim!.Running);

        // Calling the handler directly goes past the button's Interactable flag, so the handler
        // has to check the coins itself.
        panel.OnClickUpgradeItemsButton();
        Assert.Equal(49, P.CoinAmount);
        Assert.Equal(0, P.UpgradeDecoCount);
        Assert.False(area.items[0]!.IsShown);
        Assert.False(P.UpgradeNotified);
    }

    [Fact]
    public void Buying_pays_counts_the_quest_and_the_last_stage_retires_the_button()
    {
        var (area, panel) = Make();
        // The two items cost 50 and 100, which takes 200 coins to 150 and then to 50.
        P.CoinAmount = 200;
        panel.CheckUpgradeButtonState();
        Assert.True(panel.upgradeItemButton!.Interactable);
        Assert.True(panel.upgradeItemNoti!.ActiveSelf);
        Assert.True(panel.upgradeItemAnim!.Running);
        Assert.True(P.UpgradeNotified);
        int bought = 0;
        panel.Purchased += _ => bought++;

        panel.OnClickUpgradeItemsButton();
        Assert.Equal(150, P.CoinAmount);
        Assert.Equal(1, DailyQuestProgress.Progress(P, DailyQuest.UpgradeBakery));
        Assert.Equal("Level 2", TextOf(panel.upgradeItem, "Level"));
        Assert.Equal("100", TextOf(panel.upgradeItemButton.GameObject, "TextGem"));

        panel.OnClickUpgradeItemsButton();
        Assert.Equal(50, P.CoinAmount);
        Assert.Equal(2, DailyQuestProgress.Progress(P, DailyQuest.UpgradeBakery));
        Assert.False(panel.upgradeItemButton.GameObject.ActiveSelf);
        Assert.False(panel.upgradeItemNoti.ActiveSelf);
        // The level is the bought count plus one, held at the number of stages: 0 gives 1, 1 gives
        // 2, and 2 of 2 still gives 2.
        Assert.Equal("Level 2", TextOf(panel.upgradeItem, "Level"));
        Assert.True(area.UpgradeItemMax);

        panel.OnClickUpgradeItemsButton(); // nothing left: no coins taken
        Assert.Equal(50, P.CoinAmount);
        // Three taps but two purchases: the event must stay silent for the refused one.
        Assert.Equal(2, bought);
        Assert.Equal(new[] { true, true }, area.items.Select(s => s!.IsShown));
    }

    [Fact]
    public void A_purchase_on_a_new_quest_day_counts_on_that_day()
    {
        var reset = new DateTime(2026, 3, 10, 18, 30, 0);
        var now = reset;
        // The lambda captures the variable, so assigning now later moves the clock without setting
        // it again.
        DailyQuestManager.Clock = () => now;
        P.DailyTaskDate = reset;
        P.UpgradeBakeryCurrentTime = 4;
        var (_, panel) = Make();
        P.CoinAmount = 500;
        now = reset.AddHours(25);
        panel.OnClickUpgradeItemsButton();
        // The 4 from the day before must be cleared before the purchase is counted: counting
        // without the reset would give 5, and resetting after counting would give 0.
        Assert.Equal(1, P.UpgradeBakeryCurrentTime);
    }

    [Fact]
    public void The_wall_hint_goes_with_the_first_wall()
    {
        // Assembled by hand because Make adds items only, and this test needs a track with a
        // single wall.
        var root = new GameObject("Area");
        var area = root.AddComponent<UpgradeAreaController>();
        var wall = new GameObject("Wall0", root.Transform).AddComponent<UpgradeWalls>();
        wall.showWall = new GameObject("Model", wall.Transform);
        area.walls.Add(wall);
        var panel = UpgradePanel.Build(UiBuilder.Canvas("UI").Transform, area);
        panel.GameObject.SetActive(true);
        Step();
        Assert.True(panel.wall0!.ActiveSelf);
        P.CoinAmount = 60;
        panel.OnClickUpgradeWallButton();
        Assert.False(panel.wall0.ActiveSelf);
        // No floor was bought, so its hint has to stay: each hint follows its own track.
        Assert.True(panel.floor0!.ActiveSelf);
        // One of one walls is bought, so the level is held at 1.
        Assert.Equal("Level 1", TextOf(panel.upgradeWall, "Level"));
    }
}
