namespace Pavo;

/// <summary>The in-game home overlay.</summary>
public class UIHome : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Home");
}
