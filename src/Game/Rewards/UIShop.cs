namespace Pavo;

/// <summary>The shop screen.</summary>
public class UIShop : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Shop");
}
