namespace Engine.Audio;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, <see cref="PlayDelayed"/>, optionally looping)
/// plus any number of overlapping <see cref="PlayOneShot"/> plays. Time runs in real seconds scaled by
/// <see cref="Pitch"/>, not by the game's time scale. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private Playback _main = new() { IsMain = true };
    private AudioSystem? _system;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip ends the old one; one-shots play on.
            if (_main.Active) _system?.Stop(_main);
            _clip = value;
        }
    }

    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed; also shortens or lengthens the clip. Kept above zero.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 8f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Starts the clip whenever the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    internal float EffectiveVolume => Mute ? 0f : _volume;

    /// <summary>True from Play (including a start delay) until the clip ends or is stopped; false while paused.</summary>
    public bool IsPlaying => _main.Active && !_main.Paused;
    public bool IsPaused => _main.Active && _main.Paused;
    /// <summary>One-shots of this source still sounding.</summary>
    public int ActiveOneShots { get; internal set; }

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => _main.Time;
        set
        {
            float len = _clip?.Length ?? 0f;
            _main.Time = Math.Clamp(value, 0f, len);
            if (_main.Voice != null && _main.VoiceGeneration == AudioDevice.Generation) _main.Voice.Seek(_main.Time);
        }
    }

    private AudioSystem System => _system ??= AudioSystem.Get(Runtime.Current);

    protected override void Awake() => _ = System;

    public void Play() => PlayDelayed(0f);

    /// <summary>Restarts the main clip after <paramref name="delay"/> real seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip == null || IsDestroyed || !IsActiveAndEnabled) return;
        System.Start(_main, this, _clip, delay, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed || !IsActiveAndEnabled) return;
        System.StartOneShot(this, clip, Math.Clamp(volumeScale, 0f, 1f));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (_system == null) return;
        _system.Stop(_main);
        if (ActiveOneShots > 0) _system.StopOneShotsOf(this);
    }

    public void Pause()
    {
        if (_system == null) return;
        _system.SetPaused(_main, true);
        if (ActiveOneShots > 0) _system.PauseOneShotsOf(this, true);
    }

    public void UnPause()
    {
        if (_system == null) return;
        _system.SetPaused(_main, false);
        if (ActiveOneShots > 0) _system.PauseOneShotsOf(this, false);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void OnCloned(Component original)
    {
        _main = new Playback { IsMain = true };
        _system = null;
        ActiveOneShots = 0;
    }
}
