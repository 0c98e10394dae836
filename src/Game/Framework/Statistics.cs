using System.Globalization;
using Engine;
using Engine.Storage;

namespace Pavo;

/// <summary>Counters and flags kept in the key-value store; every write is stored at once.</summary>
public sealed class Statistics : Singleton<Statistics>
{
    public const string RATING_REQUEST_SHOWN = "RatingRequestShown";
    public const string PLAY_COUNT = "PlayCount";
    public const string KEY_COUNT = "KeyCount";
    public const string KEY_LEVEL_COLLECTED = "KeyCollected";
    public const string FIRST_OPEN = "FirstOpen";

    /// <summary>Half extents (local units) of the area over the cake that the shaker and carafe may roam.</summary>
    public const float PaintRangeX = 3f;
    public const float PaintRangeZ = 3f;

    private bool _ratingRequestShown;
    private int _playCount;
    private int _keyCount;
    private bool _firstOpen;

    protected override void Awake()
    {
        _ratingRequestShown = Prefs.GetInt(RATING_REQUEST_SHOWN, 0) > 0;
        _playCount = Prefs.GetInt(PLAY_COUNT, 0);
        _keyCount = Prefs.GetInt(KEY_COUNT, 0);
        _firstOpen = Prefs.GetInt(FIRST_OPEN, 0) <= 0;
    }

    public bool RatingRequestShown
    {
        get => _ratingRequestShown;
        set { _ratingRequestShown = value; Prefs.SetInt(RATING_REQUEST_SHOWN, value ? 1 : 0); }
    }

    public int PlayCount
    {
        get => _playCount;
        set { _playCount = value; Prefs.SetInt(PLAY_COUNT, value); }
    }

    public int KeyCount
    {
        get => _keyCount;
        set { _keyCount = value; Prefs.SetInt(KEY_COUNT, value); }
    }

    /// <summary>True only on the first read of the first run; that read marks the game as opened.</summary>
    public bool FirstOpen
    {
        get
        {
            if (!_firstOpen) return false;
            _firstOpen = false;
            Prefs.SetInt(FIRST_OPEN, 1);
            return true;
        }
    }

    public static string KeyCollectedKey(int level) => KEY_LEVEL_COLLECTED + level.ToString(CultureInfo.InvariantCulture);

    public bool IsKeyCollected(int level) => Prefs.GetInt(KeyCollectedKey(level), 0) == 1;

    public void CollectKey(int level) => Prefs.SetInt(KeyCollectedKey(level), 1);
}
