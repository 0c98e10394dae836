using Pavo;

namespace Kestrova;

/// <summary>The bakery upgrade unlock screen.</summary>
public class UnlockItem : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "New item");
}
