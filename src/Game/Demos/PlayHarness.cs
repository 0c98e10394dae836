using System.Numerics;
using Engine;
using Engine.Input;

namespace Pavo.Demos;

/// <summary>
/// Plays a level through the real gameplay scene for sandboxes, tests and benchmarks: opens the scene on a
/// level template, and scripts the finger that drags a waiting tier down onto the cake.
/// </summary>
public static class PlayHarness
{
    /// <summary>Opens the gameplay scene on the level template at <paramref name="templatePath"/>, with every
    /// advertisement finishing at once. The play starts over the next frames.</summary>
    public static void OpenPlay(Runtime runtime, string templatePath)
    {
        PlayContent.Ensure(runtime);
        var options = GameOptions.Current;
        options.TemplateOverride = () => Resources.LoadTemplate(templatePath);
        options.InstantAds = true;
        GameScenes.RegisterAll(runtime);
        runtime.Scenes.LoadAdditive(SceneNames.GetSceneName(SceneID.Gameplay));
    }

    /// <summary>Queues a press in the middle of the view dragged down a half screen: the next tier drops onto the cake.</summary>
    public static void DragTierDown(ScriptedInput input)
    {
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        input.Press(start);
        for (int i = 1; i <= 30; i++) input.MoveTo(start - new Vector2(0, Screen.Height * 0.016f * i));
        input.Release();
    }
}
