using Engine;

namespace Pavo;

/// <summary>
/// Tells the frame statistics which frames are steady play (a level running with no screen change or cover
/// in the way, after its first <see cref="SettleFrames"/> frames) and when the player could first act. Those
/// are the frames whose cost the player feels; loading and transitions are measured apart.
/// </summary>
public sealed class PlayFrameMeter : Behaviour
{
    /// <summary>Frames at the start of each level left out: the level's one-off set-up settles in them.</summary>
    public const int SettleFrames = 60;

    private object? _level;
    private int _playFrames;

    public static PlayFrameMeter Attach()
    {
        var go = new GameObject("PlayFrameMeter");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<PlayFrameMeter>();
    }

    // Late, so a frame in which the level ends (the win's pictures, the next screen) is not counted as play.
    protected override void LateUpdate()
    {
        if (!PlayerCanAct()) return;
        var level = Gameplay.Level;
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _playFrames = 0;
        }
        var stats = Runtime.Current.Stats;
        stats.MarkReady();
        if (++_playFrames > SettleFrames) stats.MarkSteadyFrame();
    }

    /// <summary>A level is in play and nothing covers it or is switching screens.</summary>
    public static bool PlayerCanAct()
    {
        var gp = Gameplay.Instance;
        if (gp == null || !gp.Playing || Gameplay.Level == null) return false;
        // Once the shutter is pressed the level is over: the win's pictures are taken and the result follows.
        if (PhotoTaken(Gameplay.Level)) return false;
        var sm = SceneManager.Instance;
        if (sm == null) return true;
        if (sm.CurrentAction != null || sm.QueuedActions > 0) return false;
        if (sm.loadingShield.IsAlive() && sm.loadingShield!.Blocking) return false;
        var loading = sm.GetLoadedScene(SceneID.Loading);
        return loading == null || !loading.IsActiveAndEnabled;
    }

    // The photo is the level's last step (the level adds it to its last surface).
    private static bool PhotoTaken(Level level)
    {
        var layers = level.Layers;
        if (layers.Length == 0 || layers[^1] is not { } top || top.surfaces.Length == 0) return false;
        var steps = top.surfaces[^1]?.Steps;
        return steps is { Length: > 0 } && steps[^1] is PhotoManual { Finished: true };
    }
}
