namespace Pavo;

/// <summary>Root of the gameplay scene. Not alive after close: every reload rebuilds the play.</summary>
public class GameplayScene : Scene
{
    public GameplayScene() { aliveAfterClose = false; }

    protected override void Awake()
    {
        // The 3D stand-in scene built at start-up shows behind this until the level is played here.
        ScenePlaceholder.Build(this, "Gameplay", backdrop: false);
        GameObject.AddComponent<LoadingCheck>();
    }

    protected override void Start()
    {
        // The play is ready as soon as the scene exists: uncover it and let the loading bar finish.
        GetComponent<LoadingCheck>()?.LoadingDone();
        var m = SceneManager.Instance;
        m?.HideSplash();
        m?.HideLoading();
    }
}
