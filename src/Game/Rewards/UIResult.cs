namespace Pavo;

/// <summary>The result screen.</summary>
public class UIResult : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Result");
}
