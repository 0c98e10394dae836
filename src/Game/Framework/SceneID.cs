namespace Pavo;

/// <summary>Identity of every screen; the value indexes <see cref="SceneNames.ScenesNameArray"/>.</summary>
public enum SceneID
{
    GameManager = 0,
    Loading = 1,
    Gameplay = 2,
    Home = 3,
    Rate = 4,
    Exit = 5,
    GlobalUI = 6,
    Shop = 7,
    Settings = 8,
    Result = 9,
    UIBakery = 10,
    GiveCake = 11,
    ChestRoom = 12,
    Gift = 13,
    UnlockItem = 14,
    Gallery = 15,
    /// <summary>No particular scene (closing "the top scene").</summary>
    END = 16,
}

/// <summary>How an opened scene relates to the visible ones.</summary>
public enum SceneOpenType
{
    /// <summary>Replaces every visible scene.</summary>
    Single = 0,
    /// <summary>Stacks on top; what every screen of the game uses.</summary>
    Additive = 1,
}

/// <summary>The engine scene name of each <see cref="SceneID"/>.</summary>
public static class SceneNames
{
    public const string INVALID_SCENE = "InvalidScene";

    public static readonly string[] ScenesNameArray =
    {
        "GameManager", "Loading", "Gameplay", "Home", "Rate", "Exit", "GlobalUI", "Shop",
        "Settings", "Result", "UIBakery", "GiveCake", "ChestRoom", "Gift", "UnlockItem", "Gallery",
    };

    /// <summary>The scene name for ids 1 to 15; "InvalidScene" otherwise, so the boot scene can never be
    /// opened, closed or reloaded through the manager.</summary>
    public static string GetSceneName(SceneID scene)
    {
        int i = (int)scene;
        return i >= 1 && i < ScenesNameArray.Length ? ScenesNameArray[i] : INVALID_SCENE;
    }
}

public static class ExtentionHelpers
{
    public static string GetName(this SceneID scene) => SceneNames.GetSceneName(scene);
}
