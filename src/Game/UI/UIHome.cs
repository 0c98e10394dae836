using Engine.UI;

namespace Pavo;

/// <summary>The in-game home overlay. It lies over the play, so until its buttons exist it draws nothing.</summary>
public class UIHome : Scene
{
    protected override void Awake() => canvas = UiBuilder.Canvas("UI", 20, Transform);
}
