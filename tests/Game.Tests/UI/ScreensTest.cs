/*
 * Gives screen tests a scene manager to drive. The constructor calls Setup, and the helpers then
 * step frames until queued actions are done. After a restart a test must call Setup again to renew
 * M and the event recording.
 */
using Engine;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.UI;

/// <summary>The game's screens registered with a scene manager; analytics events recorded.</summary>
public abstract class ScreensTest : FrameworkTest
{
    protected readonly List<string> Events = new();
    protected SceneManager M { get; private set; }

    protected ScreensTest() { M = Setup(); }

    protected SceneManager Setup()
    {
        GameScenes.RegisterAll(Rt);
        Analytics.Instance!.Logged += (name, _, _) => Events.Add(name);
        return M = new GameObject("GameManager").AddComponent<SceneManager>();
    }

    protected void Idle(int extra = 0)
    {
        // Stops after 600 frames, so a stuck queue reaches the caller's assertions instead of
        // hanging the run.
        for (int i = 0; i < 600 && (M.CurrentAction != null || M.QueuedActions > 0); i++) Step();
        Step(extra);
    }

    protected T OpenPopup<T>(SceneID id) where T : Popup
    {
        M.OpenPopup(id);
        Idle();
        return (T)M.VisiblePopups[^1];
    }

    protected void PressBack()
    {
        Platform.Script.PressKey(Engine.Input.Key.Escape);
        Step();
    }
}
