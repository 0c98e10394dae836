using Engine;

namespace Pavo;

/// <summary>
/// The boot object: sets the frame rate and single touch, starts the publisher SDK, then asks the scene
/// manager for the loading scene followed by the first real screen (gameplay for a player still on
/// level 1, the bakery for everyone else).
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const int TargetFrameRate = 60;

    private static PerRuntime<bool> s_isLoadedGameplay;

    /// <summary>Set when the first real screen after boot is ready; the loading bar waits at two thirds until then.</summary>
    public static bool IsLoadedGameplay
    {
        get => s_isLoadedGameplay.Value;
        set => s_isLoadedGameplay.Value = value;
    }


    protected override void Awake()
    {
        Time.TargetFrameRate = TargetFrameRate;
        Runtime.Current.Input.MultiTouchEnabled = false;
        try { _ = Publisher.Current; }
        catch (Exception e) { Log.Exception(e, "The publisher SDK failed to start"); }

        var scenes = SceneManager.Instance;
        if (scenes == null) return;
        scenes.OpenScene(SceneID.Loading, null, SceneOpenType.Additive);
        scenes.OpenScene(FirstScene(), null, SceneOpenType.Additive);
    }

    /// <summary>Gameplay while the player is on level 1, else the bakery.</summary>
    public static SceneID FirstScene()
    {
        var level = GameOptions.Current.PlayerLevel is { } host ? host() : Profile.Instance?.Level;
        return level == 1 ? SceneID.Gameplay : SceneID.UIBakery;
    }
}

/// <summary>Placed in the gameplay scene; its content calls <see cref="LoadingDone"/> once play can be shown.</summary>
public sealed class LoadingCheck : Behaviour
{
    public void LoadingDone() => GameManager.IsLoadedGameplay = true;
}
