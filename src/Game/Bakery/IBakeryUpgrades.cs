namespace Kestrova;

/// <summary>
/// What the bakery screen asks of its upgrade stages and their panel: the screen owns the room, the camera
/// move and the entry button; the stages and the purchase panel answer through this.
/// </summary>
public interface IBakeryUpgrades
{
    /// <summary>The upgrade view opened (true) or closed (false): show or hide the purchase panel.</summary>
    void ShowPanel(bool shown);

    /// <summary>Refreshes the three purchase buttons and the entry button's attention state.</summary>
    void CheckUpgradeButtonState();

    /// <summary>Some track is not complete and its next stage is affordable.</summary>
    bool CanUpgradeAny { get; }

    /// <summary>The panel's back button was pressed: the screen leaves the upgrade view.</summary>
    event Action? BackPressed;

    /// <summary>A stage was bought (coins spent, a quest counted): the screen refreshes its entry button, shop
    /// button and quest badge.</summary>
    event Action? Purchased;
}
