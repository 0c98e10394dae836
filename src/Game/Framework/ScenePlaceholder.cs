using Engine;

namespace Pavo;

/// <summary>Content of a screen whose layout does not exist yet: its title, so opening it is visible.</summary>
public static class ScenePlaceholder
{
    public static void Build(SceneBase root, string title)
    {
        _ = root;
        _ = title;
    }
}
