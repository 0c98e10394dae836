/*
 * Holds the tuning values in two forms: static fields, shared and writable without an instance,
 * and properties of the singleton, which start from the defaults given here. Profile finds its
 * shop prices through CostData on each price query, so replacing that object changes prices at
 * once. NextExperiment is the one operation: it moves the variant index on, reloads the level list
 * and stores the index.
 */
using Engine.Storage;

namespace Pavo;

/// <summary>Every number that tunes the economy and the feel of play. Fixed at start-up; the tuning panel
/// writes a few of the static values from sliders.</summary>
public sealed class Config : Singleton<Config>
{
    public const float CharacterDelay = 0.3f;
    public const float SWIPE_SPEED = 1.315f;

    // Static gameplay tuning (plain shared variables).
    public static float DrawSpeed = 3.0f;
    public static float SprinkleDelay = 0.3f;
    public static float MAX_DRAW_SPEED_1 = 3.8f;
    public static float MAX_DRAW_SPEED_2 = 9.7f;
    public static float DRAW_SPEED_POINT = 9f;
    public static float DRAW_SPEED_MULTIPLY = 0.55f;
    public static float MIN_LENGTH_FACTOR = 1.2f;
    public static float MAX_LENGTH_FACTOR = 6.6f;
    public static float DELAY_TIME = 0.25f;
    public static float MIN_STROKE_WIDTH = 1.0f;
    public static float LONG_STROKE_SPEED = 2.0f;
    public static float SHORT_STROKE_SPEED = 0.1f;
    public static float NEXT_STROKE_SPEED = 1.5f;
    public static float NEXT_STROKE_SPEED_FACTOR = 0.6f;
    public static float MAGNET_RADIUS = 0.55f;
    public static float CORRECT_RADIUS = 0.15f;
    public static float LOSE_CONTROL_FORCE = 1.0f;
    public static float MAGNET_FORCE = 0.25f;
    /// <summary>
    /// This is the Prefs key that NextExperiment writes; after a change of name, an index stored
    /// under the old key stays behind there.
    /// </summary>
    public static string EXPERIMENT_NAME = "Test_211015";
    /// <summary>
    /// Used as the divisor in NextExperiment, so it must be above zero; the indices run from 0 to
    /// this count minus 1.
    /// </summary>
    public static int EXPERIMENT_COUNT = 2;

    public const float DefaultInterstitialCappingTime = 60f;
    public const float DefaultFirstInterstitialCappingTime = 30f;
    public const float DefaultInterstitialRewardedVideoCappingTime = 20f;
    public float InterstitialCappingTime { get; set; } = DefaultInterstitialCappingTime;
    public float FirstInterstitialCappingTime { get; set; } = DefaultFirstInterstitialCappingTime;
    public float InterstitialRewardedVideoCappingTime { get; set; } = DefaultInterstitialRewardedVideoCappingTime;
    public bool InterstitialAsRewadedVideo { get; set; }
    public int GamesForInterstitial { get; set; } = 10;
    public int GamesForRating { get; set; } = 20;
    public bool BannerEnabled { get; set; }
    public float DelayDisplaySkipButtonTime { get; set; } = 1f;
    /// <summary>
    /// Default builds a new object, so this instance owns its price lists and can edit them without
    /// touching another.
    /// </summary>
    public CostData CostData { get; set; } = CostData.Default;
    public InComeData InComeData { get; set; } = InComeData.Default;
    public int Experiment { get; set; }
    public bool StrokeManualEnabled { get; set; } = true;
    public bool StepAdsEnable { get; set; } = true;
    public bool MagnetEnable { get; set; } = true;
    public bool DisableProgress => true;

    /// <summary>The experiment debug button: next variant, reload the level order, store the index.</summary>
    public void NextExperiment()
    {
        // With a count of 2 the index goes 0, 1, 0. It is set before the reload so that anything
        // reading Experiment during it sees the new variant.
        Experiment = (Experiment + 1) % EXPERIMENT_COUNT;
        AssetManager.ReloadLevelList();
        Prefs.SetInt(EXPERIMENT_NAME, Experiment);
        Prefs.Save();
    }
}
