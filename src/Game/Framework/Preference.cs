/*
 * Reads three on/off settings from the store once, in Awake, and answers later reads from memory;
 * each setter updates field and store together.
 */
using Engine;
using Engine.Storage;

namespace Pavo;

/// <summary>The player's sound, music and vibration switches, kept in the key-value store as 1 or 0.</summary>
public sealed class Preference : Singleton<Preference>
{
    /// <summary>
    /// Stored under this exact text: with a changed key the saved choice is no longer found and the
    /// switch reads as on.
    /// </summary>
    public const string OPTION_SFX = "OPTION_SFX";
    public const string OPTION_MUSIC = "OPTION_MUSIC";
    public const string OPTION_VIBRATION = "OPTION_VIBRATION";

    private bool sfxOn;
    private bool musicOn;
    private bool vibrationOn;

    protected override void Awake()
    {
        // A missing key gives the default 1, hence on; a stored 0 or negative number gives off.
        sfxOn = Prefs.GetInt(OPTION_SFX, 1) > 0;
        musicOn = Prefs.GetInt(OPTION_MUSIC, 1) > 0;
        vibrationOn = Prefs.GetInt(OPTION_VIBRATION, 1) > 0;
    }

    public bool SfxOn
    {
        get => sfxOn;
        set { sfxOn = value; Prefs.SetInt(OPTION_SFX, value ? 1 : 0); }
    }

    public bool MusicOn
    {
        get => musicOn;
        set { musicOn = value; Prefs.SetInt(OPTION_MUSIC, value ? 1 : 0); }
    }

    public bool VibrationOn
    {
        get => vibrationOn;
        set { vibrationOn = value; Prefs.SetInt(OPTION_VIBRATION, value ? 1 : 0); }
    }
}
