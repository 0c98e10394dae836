namespace Pavo;

/// <summary>The chest room.</summary>
public class UIChestRoom : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Chest room");
}
