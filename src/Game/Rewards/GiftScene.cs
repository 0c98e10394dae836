namespace Pavo;

/// <summary>The gift screen.</summary>
public class GiftScene : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Gift");
}
