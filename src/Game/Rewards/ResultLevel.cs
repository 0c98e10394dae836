using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>What the result screen reads of the finished level and the play that made it.</summary>
public sealed class ResultLevelInfo
{
    public float Match;
    public bool Vip;
    public bool FreeStyle;
    public Color BackgroundColor = Color.FromHex("F1E18E");
    public Texture? CorrectTexture;
    public Texture? ResultTexture;
    /// <summary>The finished level's object, kept across the scene reloads for the bakery.</summary>
    public GameObject? LevelObject;
}

/// <summary>
/// The finished level as the result screen sees it: the gameplay controller's class-wide level and
/// pictures, or a stand-in a sandbox or test supplies (<see cref="Override"/>).
/// </summary>
public static class ResultLevel
{
    private static PerRuntime<ResultLevelInfo?> s_override;

    /// <summary>A finished level given directly (sandboxes, tests); wins over the play's own.</summary>
    public static ResultLevelInfo? Override
    {
        get => s_override.Value;
        set => s_override.Value = value;
    }

    /// <summary>The finished level, or null when none is kept.</summary>
    public static ResultLevelInfo? Current
    {
        get
        {
            if (Override != null) return Override;
            var level = Gameplay.Level;
            if (!level.IsAlive()) return null;
            return new ResultLevelInfo
            {
                Match = level!.Match,
                Vip = level.type == CakeType.Vip,
                FreeStyle = level.style == LevelStyle.FreeStyle,
                BackgroundColor = level.backgroundColor,
                CorrectTexture = Gameplay.CorrectTexture,
                ResultTexture = Gameplay.ResultTexture,
                LevelObject = level.GameObject,
            };
        }
    }

    /// <summary>The replay bonus added to the next match.</summary>
    public static float BonusScore
    {
        get => Level.BonusScore;
        set => Level.BonusScore = value;
    }

    /// <summary>Hides the play screen under the result screen.</summary>
    public static void HideGameplayUI() => Gameplay.Instance?.HideUI();

    private static PerRuntime<System.Action?> s_resetAdOptions, s_destroyLooseSprinkles;

    /// <summary>Locks again the tool options a video unlocked during the play; set by the tools that offer them.</summary>
    public static System.Action? ResetAdOptions { get => s_resetAdOptions.Value; set => s_resetAdOptions.Value = value; }
    /// <summary>Removes the sprinkle pieces of the finished level that missed the cake; set by the sprinkle tool.</summary>
    public static System.Action? DestroyLooseSprinkles { get => s_destroyLooseSprinkles.Value; set => s_destroyLooseSprinkles.Value = value; }

    /// <summary>Forgets the finished level (Replay and free-style levels).</summary>
    public static void Forget()
    {
        Override = null;
        Gameplay.Level = null;
    }
}
