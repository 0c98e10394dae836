using Engine;
using Kestrova;

namespace Pavo;

/// <summary>
/// Registers one engine scene per screen. A scene's build makes one root object named after the scene and
/// adds the screen's root class; the class lays out its own content when it wakes.
/// </summary>
public static class GameScenes
{
    /// <summary>Root class of every screen, by id (the boot scene has none).</summary>
    public static readonly IReadOnlyDictionary<SceneID, Type> RootTypes = new Dictionary<SceneID, Type>
    {
        [SceneID.Loading] = typeof(Loading),
        [SceneID.Gameplay] = typeof(GameplayScene),
        [SceneID.Home] = typeof(UIHome),
        [SceneID.Rate] = typeof(UIRate),
        [SceneID.Exit] = typeof(UIExit),
        [SceneID.GlobalUI] = typeof(UIGlobal),
        [SceneID.Shop] = typeof(UIShop),
        [SceneID.Settings] = typeof(UISettings),
        [SceneID.Result] = typeof(UIResult),
        [SceneID.UIBakery] = typeof(UIBakery),
        [SceneID.GiveCake] = typeof(GiveCakeController),
        [SceneID.ChestRoom] = typeof(UIChestRoom),
        [SceneID.Gift] = typeof(GiftScene),
        [SceneID.UnlockItem] = typeof(UnlockItem),
        [SceneID.Gallery] = typeof(Gallery),
    };

    /// <summary>Screens built whole in one frame, with tens of megabytes of meshes and pictures: the heap is collected
    /// just before, so the build does not pile onto what the screen before left (the level and the bakery were the
    /// game's highest memory moments).</summary>
    public static bool CollectBeforeBuild(SceneID id) => id is SceneID.Gameplay or SceneID.UIBakery;

    /// <summary>
    /// The desktop loading bar's run, in seconds: the game is ready well within it, so the bar only has to be
    /// seen filling, and with the cover's fades a playable screen shows within 1.5 s of start.
    /// </summary>
    public const float DesktopLoadingMin = 0.35f, DesktopLoadingMax = 0.5f;

    /// <summary>Registers every screen not registered yet (a screen's own builder may come first).</summary>
    public static void RegisterAll(Runtime runtime)
    {
        foreach (var (id, type) in RootTypes)
        {
            var name = SceneNames.GetSceneName(id);
            if (runtime.Scenes.IsRegistered(name)) continue;
            runtime.Scenes.Register(name, _ => Author(new GameObject(name).AddComponent(type)));
        }
    }

    // The authored values of this build's screens, where they differ from the classes' defaults.
    private static Component Author(Component root)
    {
        if (root is Loading loading)
        {
            loading.timeMin = DesktopLoadingMin;
            loading.timeMax = DesktopLoadingMax;
        }
        return root;
    }
}
