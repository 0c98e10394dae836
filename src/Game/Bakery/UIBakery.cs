using Pavo;

namespace Kestrova;

/// <summary>The bakery screen.</summary>
public class UIBakery : Scene
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Bakery");

    public override void Init(object? data)
    {
        // The first real screen after boot: let the loading bar finish and uncover the game.
        GameManager.IsLoadedGameplay = true;
        var m = SceneManager.Instance;
        m?.HideSplash();
        m?.HideLoading();
    }
}
