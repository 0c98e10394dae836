namespace Engine.Audio;

/// <summary>
/// The runtime's audio: loads clips ("Audio/x" → content/Audio/x.wav or .ogg), times every playing clip in
/// real seconds (so logic that waits for a clip works without a sound device), drives device voices when
/// there is a device, and plays one music track. Ticks after update, order 500. Steady-state playing
/// allocates nothing: playbacks are pooled and device voices are pooled per clip by the backend.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    public const int Order = 500;

    private readonly Runtime _runtime;
    private readonly List<Playback> _active = new();
    private readonly Stack<Playback> _pool = new();
    private readonly Playback _music = new() { IsMain = true, OwnLoop = true };
    private int _generation;
    private float _masterVolume = 1f;
    private bool _masterDirty = true;
    private bool _disposed;

    private AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        _generation = AudioDevice.Generation;
        runtime.Resources.RegisterLoader<AudioClip>(new[] { ".wav", ".ogg" }, LoadClip);
        runtime.AddSystem(FramePhase.AfterUpdate, Order, this);
        runtime.SuspendedChanged += OnSuspendedChanged;
    }

    /// <summary>True while the game is suspended: every sounding voice is held, and the clips' own pause
    /// states are left as they were for when it comes back.</summary>
    public bool Held { get; private set; }

    private void OnSuspendedChanged(bool suspended)
    {
        if (_disposed || Held == suspended) return;
        Held = suspended;
        for (int i = 0; i < _active.Count; i++)
        {
            var p = _active[i];
            if (p.Paused || p.Voice == null || p.VoiceGeneration != AudioDevice.Generation) continue;
            if (suspended) p.Voice.Pause(); else p.Voice.Resume();
        }
    }

    /// <summary>The runtime's audio system, created (with its clip loader) on first use.</summary>
    public static AudioSystem Get(Runtime runtime) => runtime.GetOrAddService(rt => new AudioSystem(rt));

    public static AudioSystem Current => Get(Runtime.Current);

    /// <summary>Loads "Audio/" + key style resource paths; null (with one warning) when missing.</summary>
    public static AudioClip? LoadClip(string path)
    {
        Get(Runtime.Current);
        return Runtime.Current.Resources.Load<AudioClip>(path);
    }

    /// <summary>Scales every sound; 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _masterVolume) return;
            _masterVolume = v;
            _masterDirty = true;
        }
    }

    /// <summary>True when sounds reach a device; false plays silently (timing still runs).</summary>
    public static bool HasDevice => AudioDevice.Backend != null;

    /// <summary>Playbacks now waiting or sounding (main clips, one-shots, music).</summary>
    public int ActiveCount => _active.Count;

    // ---- music -------------------------------------------------------------------------------------------

    public AudioClip? MusicClip => _music.Active ? _music.Clip : null;
    public bool MusicPlaying => _music.Active && !_music.Paused;
    public float MusicTime => _music.Time;

    public float MusicVolume
    {
        get => _music.OwnVolume;
        set => _music.OwnVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> as the music (streamed when long), replacing the current track.</summary>
    public void PlayMusic(AudioClip? clip, bool loop = true, float delay = 0f)
    {
        if (clip == null) { StopMusic(); return; }
        _music.OwnLoop = loop;
        Start(_music, null, clip, delay, 1f);
    }

    public void StopMusic() => Stop(_music);
    public void PauseMusic(bool paused) => SetPaused(_music, paused);

    // ---- playbacks ---------------------------------------------------------------------------------------

    internal void Start(Playback p, AudioSource? owner, AudioClip clip, float delay, float volumeScale)
    {
        if (p.Active) Stop(p);
        p.Owner = owner;
        p.Clip = clip;
        p.VolumeScale = volumeScale;
        p.Delay = float.IsNaN(delay) ? 0f : Math.Max(0f, delay);
        p.Time = 0f;
        p.Paused = false;
        p.Active = true;
        p.StartFrame = _runtime.Clock.FrameCount;
        p.ActiveIndex = _active.Count;
        _active.Add(p);
        if (p.Delay <= 0f) StartVoice(p);
    }

    internal void StartOneShot(AudioSource owner, AudioClip clip, float volumeScale)
    {
        var p = _pool.Count > 0 ? _pool.Pop() : new Playback();
        owner.ActiveOneShots++;
        Start(p, owner, clip, 0f, volumeScale);
    }

    internal void Stop(Playback p)
    {
        if (!p.Active) return;
        ReleaseVoice(p);
        p.Active = false;
        p.Paused = false;
        p.Delay = 0f;
        p.Time = 0f;
        RemoveActive(p);
        if (!p.IsMain)
        {
            if (p.Owner != null) p.Owner.ActiveOneShots--;
            p.ResetForPool();
            _pool.Push(p);
        }
    }

    internal void SetPaused(Playback p, bool paused)
    {
        if (!p.Active || p.Paused == paused) return;
        p.Paused = paused;
        if (p.Voice == null || p.VoiceGeneration != AudioDevice.Generation || Held) return;
        if (paused) p.Voice.Pause(); else p.Voice.Resume();
    }

    internal void StopOneShotsOf(AudioSource owner)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            var p = _active[i];
            if (!p.IsMain && p.Owner == owner) Stop(p);
        }
    }

    internal void PauseOneShotsOf(AudioSource owner, bool paused)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var p = _active[i];
            if (!p.IsMain && p.Owner == owner) SetPaused(p, paused);
        }
    }

    private void RemoveActive(Playback p)
    {
        int i = p.ActiveIndex;
        if (i < 0 || i >= _active.Count || _active[i] != p) { i = _active.IndexOf(p); if (i < 0) return; }
        int last = _active.Count - 1;
        if (i != last)
        {
            var moved = _active[last];
            _active[i] = moved;
            moved.ActiveIndex = i;
        }
        _active.RemoveAt(last);
        p.ActiveIndex = -1;
    }

    // ---- the frame ---------------------------------------------------------------------------------------

    public void Tick(Runtime runtime)
    {
        if (_disposed) return;
        var backend = AudioDevice.Backend;
        if (_generation != AudioDevice.Generation)
        {
            // The device came or went: voices of the old one are gone with it.
            _generation = AudioDevice.Generation;
            for (int i = 0; i < _active.Count; i++)
            {
                var p = _active[i];
                if (p.Voice != null && p.VoiceGeneration != _generation) { p.Voice = null; p.SentVolume = p.SentPitch = -1f; }
            }
            _masterDirty = true;
            if (backend != null) ReacquireVoices();
        }
        if (_masterDirty && backend != null) { backend.MasterVolume = _masterVolume; _masterDirty = false; }

        float dt = runtime.Clock.UnscaledDeltaTime;
        int frame = runtime.Clock.FrameCount;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            var p = _active[i];
            // A play started this frame has not sounded for any of this frame's time yet.
            if (p.Paused || p.StartFrame == frame) { SyncVoice(p); continue; }
            float pitch = p.Pitch;
            if (p.Delay > 0f)
            {
                p.Delay -= dt;
                if (p.Delay > 0f) continue;
                p.Time = -p.Delay * pitch;
                p.Delay = 0f;
                StartVoice(p);
            }
            else
            {
                p.Time += dt * pitch;
            }
            float length = p.Clip!.Length;
            // A hair of slack so a clip summed from frame deltas does not run one frame long.
            if (p.Time >= length - 1e-5f)
            {
                if (p.Loop && length > 0f)
                {
                    p.Time = MathF.Max(0f, p.Time - length);
                    if (p.Time >= length) p.Time %= length;
                    if (p.Voice != null && !p.Voice.LoopsOnDevice) { p.Voice.Stop(); p.Voice.Play(); }
                }
                else
                {
                    Stop(p);
                    continue;
                }
            }
            SyncVoice(p);
        }
        backend?.Update();
    }

    private void StartVoice(Playback p)
    {
        var backend = AudioDevice.Backend;
        if (backend == null || p.Clip == null) return;
        var voice = backend.Acquire(p.Clip);
        if (voice == null) return;
        p.Voice = voice;
        p.VoiceGeneration = AudioDevice.Generation;
        p.SentVolume = p.Volume;
        p.SentPitch = p.Pitch;
        voice.SetVolume(p.SentVolume);
        voice.SetPitch(p.SentPitch);
        voice.SetLooping(p.Loop);
        if (p.Time > 0f) voice.Seek(p.Time);
        voice.Play();
        if (p.Paused || Held) voice.Pause();
    }

    // Sounds that were started before the device opened: only loops and streams are worth joining late.
    private void ReacquireVoices()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var p = _active[i];
            if (p.Voice == null && p.Sounding && (p.Loop || p.Clip!.Streamed)) StartVoice(p);
        }
    }

    private static void SyncVoice(Playback p)
    {
        var v = p.Voice;
        if (v == null) return;
        float vol = p.Volume, pitch = p.Pitch;
        if (vol != p.SentVolume) { v.SetVolume(vol); p.SentVolume = vol; }
        if (pitch != p.SentPitch) { v.SetPitch(pitch); p.SentPitch = pitch; }
    }

    private void ReleaseVoice(Playback p)
    {
        var v = p.Voice;
        p.Voice = null;
        if (v == null || p.VoiceGeneration != AudioDevice.Generation) return;
        AudioDevice.Backend?.Release(v);
    }

    private static AudioClip LoadClip(string fullPath, string name)
    {
        var clip = AudioClip.FromFile(fullPath, name);
        AudioDevice.Backend?.Prepare(clip);
        return clip;
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _active.Count - 1; i >= 0; i--) if (i < _active.Count) Stop(_active[i]);
        _runtime.RemoveSystem(this);
        _runtime.SuspendedChanged -= OnSuspendedChanged;
        _disposed = true;
    }
}
