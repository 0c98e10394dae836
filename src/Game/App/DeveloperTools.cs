using Engine;
using Kestrova;

namespace Pavo.App;

/// <summary>The developer tools that run in place of the game (<c>--tool NAME</c>); never in the player's menus.</summary>
public static class DeveloperTools
{
    public static readonly string[] Names = { "level-preview", "level-preview-vip", "bake-flow" };

    public static void Start(string name)
    {
        var go = new GameObject("Tool " + name);
        switch (name)
        {
            case "level-preview": go.AddComponent<LevelPreview>(); break;
            case "level-preview-vip": go.AddComponent<LevelPreview>().vip = true; break;
            case "bake-flow": go.AddComponent<BakeGlazeMap>(); break;
        }
        Log.Info($"Developer tool '{name}' started");
    }
}
