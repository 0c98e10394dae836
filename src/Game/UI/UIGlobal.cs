namespace Pavo;

/// <summary>The global coin bar.</summary>
public class UIGlobal : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Coins");
}
