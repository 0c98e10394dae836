namespace Engine.Audio;

/// <summary>
/// A sound device. The raylib backend installs itself in <see cref="AudioDevice.Backend"/> when the window
/// opens and a device answers; without one the engine keeps timing every sound but plays nothing.
/// </summary>
public interface IAudioBackend
{
    float MasterVolume { set; }
    /// <summary>Decodes (or opens) the clip's data ahead of its first play; false when it cannot be played.</summary>
    bool Prepare(AudioClip clip);
    /// <summary>A voice that plays <paramref name="clip"/> from its start, or null when it cannot.</summary>
    IAudioVoice? Acquire(AudioClip clip);
    /// <summary>Stops the voice and keeps it for a later <see cref="Acquire"/> of the same clip.</summary>
    void Release(IAudioVoice voice);
    /// <summary>Once per frame: refills streams.</summary>
    void Update();
}

/// <summary>One playing copy of a clip on the device.</summary>
public interface IAudioVoice
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    /// <summary>Streams loop on the device; buffered voices are restarted by the engine at each wrap.</summary>
    bool LoopsOnDevice { get; }
    void SetLooping(bool loop);
    /// <summary>Moves a stream to <paramref name="seconds"/>; buffered voices ignore it.</summary>
    void Seek(float seconds);
}

/// <summary>Where the current sound device (if any) is published.</summary>
public static class AudioDevice
{
    private static IAudioBackend? _backend;

    /// <summary>The open device, or null: headless runs, no sound hardware, or before the window opens.</summary>
    public static IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(_backend, value)) return;
            _backend = value;
            Generation++;
        }
    }

    /// <summary>Bumps whenever the device appears or goes away; voices from an older generation are dead.</summary>
    public static int Generation { get; private set; }
}
