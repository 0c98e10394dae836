using Engine;
using Pavo;

namespace Kestrova;

/// <summary>
/// The bakery's three upgrade tracks: furniture and decorations (items), walls and floors, each an ordered list of
/// stages priced by the economy table and counted in the profile. When the bakery opens, the stages bought so far
/// are shown at once, without effects. It is the bakery screen's way into the upgrades: the screen moves its
/// camera and asks for the purchase panel.
/// </summary>
public class UpgradeAreaController : Behaviour, IBakeryUpgrades
{
    public List<UpgradeItems?> items = new();
    public List<UpgradeWalls?> walls = new();
    public List<UpgradeFloors?> floors = new();

    /// <summary>The stage the developer preview shows next.</summary>
    public int index;

    /// <summary>The purchase panel (the upgrade view's interface).</summary>
    public UpgradePanel? panel;

    public event Action? BackPressed;
    public event Action? Purchased;

    /// <summary>Builds the stages into the bakery room's anchors (they replace its default wall and floor once
    /// bought) and the purchase panel under <paramref name="canvasRoot"/>, hidden.</summary>
    public static UpgradeAreaController Attach(BakeryRoom room, Transform canvasRoot)
    {
        var area = BakeryUpgradeStages.Build(room.Transform, room.items!, room.walls!, room.floors!, BakeryRoom.LayerRoom,
            BakeryUpgradeStages.Room.Bakery, room.defaultWall, room.defaultFloor);
        area.panel = UpgradePanel.Build(canvasRoot, area);
        area.panel.backButton?.OnClick.AddListener(() => area.BackPressed?.Invoke());
        area.panel.Purchased += _ => area.Purchased?.Invoke();
        return area;
    }

    public void ShowPanel(bool shown)
    {
        if (panel == null) return;
        panel.GameObject.SetActive(shown);
        if (shown) panel.CheckUpgradeButtonState();
    }

    public void CheckUpgradeButtonState()
    {
        if (panel != null) panel.CheckUpgradeButtonState();
        else if (CanUpgradeAny && Profile.Instance is { UpgradeNotified: false } p) p.UpgradeNotified = true;
    }

    /// <summary>Some track has a next stage the player can afford.</summary>
    public bool CanUpgradeAny => CanUpgradeItem || CanUpgradeWall || CanUpgradeFloor;

    private UpgradeTrack? _items, _walls, _floors;

    public UpgradeTrack ItemTrack => _items ?? MakeTracks().Items;
    public UpgradeTrack WallTrack => _walls ?? MakeTracks().Walls;
    public UpgradeTrack FloorTrack => _floors ?? MakeTracks().Floors;

    protected override void Start() => Init();

    /// <summary>Hides every stage, then shows what the profile has bought.</summary>
    public void Init()
    {
        MakeTracks();
        ItemTrack.HideAll();
        DisplayItem(Profile.Instance?.UpgradeDecoCount ?? 0);
        WallTrack.HideAll();
        DisplayWall(Profile.Instance?.UpgradeWallCount ?? 0);
        FloorTrack.HideAll();
        DisplayFloor(Profile.Instance?.UpgradeFloorCount ?? 0);
    }

    private (UpgradeTrack Items, UpgradeTrack Walls, UpgradeTrack Floors) MakeTracks()
    {
        var costs = Config.Instance?.CostData ?? CostData.Default;
        _items = new UpgradeTrack("items", items, costs.Background?.UpgradeCosts, replaces: false,
            p => p.UpgradeDecoCount, (p, v) => p.UpgradeDecoCount = v);
        _walls = new UpgradeTrack("walls", walls, costs.Wall?.UpgradeWallCosts, replaces: true,
            p => p.UpgradeWallCount, (p, v) => p.UpgradeWallCount = v);
        _floors = new UpgradeTrack("floors", floors, costs.Floor?.UpgradeFloorCosts, replaces: true,
            p => p.UpgradeFloorCount, (p, v) => p.UpgradeFloorCount = v);
        return (_items, _walls, _floors);
    }

    public bool UpgradeItemMax => ItemTrack.IsMax;
    public bool UpgradeWallMax => WallTrack.IsMax;
    public bool UpgradeFloorMax => FloorTrack.IsMax;

    public bool CanUpgradeItem => ItemTrack.CanUpgrade(Profile.Instance?.CoinAmount ?? 0);
    public bool CanUpgradeWall => WallTrack.CanUpgrade(Profile.Instance?.CoinAmount ?? 0);
    public bool CanUpgradeFloor => FloorTrack.CanUpgrade(Profile.Instance?.CoinAmount ?? 0);

    public int GetUpgradeItemPrice() => ItemTrack.Price;
    public int GetUpgradeWallPrice() => WallTrack.Price;
    public int GetUpgradeFloorPrice() => FloorTrack.Price;

    public int NextItemPrice() => ItemTrack.NextPrice;
    public int NextWallPrice() => WallTrack.NextPrice;
    public int NextFloorPrice() => FloorTrack.NextPrice;

    public bool UpgradeItemSuccess() => ItemTrack.Buy();
    public bool UpgradeWallSuccess() => WallTrack.Buy();
    public bool UpgradeFloorSuccess() => FloorTrack.Buy();

    public void DisplayItem(int itemIndex) => ItemTrack.Display(itemIndex);
    public void DisplayWall(int wallIndex) => WallTrack.Display(wallIndex);
    public void DisplayFloor(int floorIndex) => FloorTrack.Display(floorIndex);

    /// <summary>Developer preview: plays the next item's entrance again, whether bought or not.</summary>
    public void ReplayNextItem()
    {
        if (items.Count == 0) return;
        index = (index % items.Count + items.Count) % items.Count;
        items[index]?.Show(true);
        index++;
    }
}
