using Pavo;

namespace Kestrova;

/// <summary>The cake-delivery scene.</summary>
public class GiveCakeController : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Cake delivery");
}
