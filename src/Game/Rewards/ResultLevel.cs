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
/// The finished level as the result screen sees it. Filled by the play (or a sandbox); reads as nothing
/// once a new runtime exists.
/// </summary>
public static class ResultLevel
{
    private static PerRuntime<ResultLevelInfo?> s_current;
    private static PerRuntime<float> s_bonusScore;

    public static ResultLevelInfo? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>The replay bonus added to the next match.</summary>
    public static float BonusScore
    {
        get => s_bonusScore.Value;
        set => s_bonusScore.Value = value;
    }

    /// <summary>Hides the play screen under the result screen.</summary>
    public static System.Action? HideGameplayUI;
    /// <summary>Locks again the tool options a video unlocked during the play.</summary>
    public static System.Action? ResetAdOptions;
    /// <summary>Removes the sprinkle pieces of the finished level that missed the cake.</summary>
    public static System.Action? DestroyLooseSprinkles;

    /// <summary>Forgets the finished level (Replay and free-style levels).</summary>
    public static void Forget() => Current = null;
}
