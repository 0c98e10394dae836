/*
 * Plays the engine's audio clips through raylib, following the window: Install hooks its open and
 * close events, and the static handlers create or tear down the one backend instance. Each clip
 * carries a ClipData holding its loaded sound and its voices. Acquire takes a free voice or makes
 * one, the caller drives it, and Release stops it and returns it to its clip's stack. Streamed
 * voices also sit in a shared list while started, which Update must walk regularly to keep their
 * buffers filled. Closing unloads every voice and sound before the device itself goes.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// The sound device over raylib. It opens with the window and closes with it; with no device (a server,
/// a virtual screen without ALSA) it says so once and the game runs silently. Buffered clips play through
/// pooled sound aliases so one clip can overlap itself; long clips stream, one stream per voice.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Applies to each clip separately and counts voices made, whether in use or free.
    /// </summary>
    private const int MaxVoicesPerClip = 16;

    private static RaylibAudio? _open;
    /// <summary>
    /// _probed holds for one window and is cleared on closing, so the next window tries again;
    /// _reportedMissing is never cleared, which keeps the missing-device message to one per
    /// process.
    /// </summary>
    private static bool _probed, _reportedMissing;

    private readonly List<ClipData> _clips = new();
    private readonly List<MusicVoice> _streaming = new();

    internal static void Install()
    {
        RaylibPlatform.WindowOpened += OpenDevice;
        RaylibPlatform.WindowClosing += CloseDevice;
    }

    private RaylibAudio() { }

    private static void OpenDevice()
    {
        if (_open != null || _probed) return;
        _probed = true;
        // Must come before InitAudioDevice, since the probing it triggers is what prints the
        // errors.
        SilenceAlsa();
        // raylib reports a missing device as a warning; here that is an ordinary situation.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                if (!_reportedMissing) Log.Info("No sound device: the game runs without sound.");
                _reportedMissing = true;
                // Leaves _open and the engine's backend unset; the finally block still restores
                // the log level.
                return;
            }
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        _open = new RaylibAudio();
        AudioDevice.Backend = _open;
        Log.Info("Sound device opened.");
    }

    private static void CloseDevice()
    {
        var open = _open;
        // Reset even when no device was opened, otherwise a later window would never probe again.
        _probed = false;
        if (open == null) return;
        _open = null;
        AudioDevice.Backend = null;
        // Sounds and streams belong to the device, so they are unloaded while it is still open.
        open.UnloadAll();
        RL.CloseAudioDevice();
    }

    public float MasterVolume { set => RL.SetMasterVolume(value); }

    /// <summary>
    /// A buffered clip is loaded here; a streamed one only gets its record, as its file is first
    /// opened by Acquire.
    /// </summary>
    public bool Prepare(AudioClip clip) => Data(clip) is { Failed: false };

    /// <summary>
    /// Returns null when the clip has no file, has failed to load, or already has all its voices in
    /// use. A reused voice keeps the volume and pitch last set on it, so the caller sets them
    /// again.
    /// </summary>
    public IAudioVoice? Acquire(AudioClip clip)
    {
        var data = Data(clip);
        if (data == null || data.Failed) return null;
        if (clip.Streamed)
        {
            if (data.FreeMusic.Count > 0) return data.FreeMusic.Pop();
            if (data.AllMusic.Count >= MaxVoicesPerClip) return null;
            var music = Quiet(() => RL.LoadMusicStream(clip.FilePath!));
            // Marks the whole clip as failed, so later calls return null without trying the file
            // again.
            if (!RL.IsMusicValid(music)) { Fail(data, clip); return null; }
            var mv = new MusicVoice(this, data, music);
            data.AllMusic.Add(mv);
            return mv;
        }
        if (data.Free.Count > 0) return data.Free.Pop();
        if (data.All.Count >= MaxVoicesPerClip) return null; // a flood of one sound: the extra copies stay silent
        // The first voice plays the loaded sound itself and the later ones are aliases sharing its
        // samples: with the limit at 16, that is one base and up to 15 aliases.
        var sound = data.All.Count == 0 ? data.Base : RL.LoadSoundAlias(data.Base);
        var sv = new SoundVoice(data, sound, isAlias: data.All.Count > 0);
        data.All.Add(sv);
        return sv;
    }

    /// <summary>
    /// Each acquired voice must be released once; a second release would stack it twice and hand it
    /// to two callers. Stop also takes a streamed voice off the update list.
    /// </summary>
    public void Release(IAudioVoice voice)
    {
        voice.Stop();
        switch (voice)
        {
            case SoundVoice s: s.Data.Free.Push(s); break;
            case MusicVoice m: m.Data.FreeMusic.Push(m); break;
        }
    }

    public void Update()
    {
        for (int i = 0; i < _streaming.Count; i++) RL.UpdateMusicStream(_streaming[i].Music);
    }

    /// <summary>
    /// Finds the clip's record or makes it on first use. The record is stored before loading, so a
    /// failed load is remembered and reported once. A clip without a file gets no record.
    /// </summary>
    private ClipData? Data(AudioClip clip)
    {
        if (clip.BackendData is ClipData d) return d;
        if (clip.FilePath == null) return null;
        d = new ClipData();
        clip.BackendData = d;
        _clips.Add(d);
        d.Clip = clip;
        if (!clip.Streamed)
        {
            var file = clip.FilePath;
            d.Base = Quiet(() => RL.LoadSound(file));
            if (!RL.IsSoundValid(d.Base)) Fail(d, clip);
        }
        return d;
    }

    private static void Fail(ClipData d, AudioClip clip)
    {
        d.Failed = true;
        Log.Error($"Sound '{clip.Name}' could not be decoded ({clip.FilePath}).");
    }

    /// <summary>
    /// Hides raylib's warnings during a load, because failures are reported by Fail. The level goes
    /// back to Warning even if the load throws.
    /// </summary>
    private static T Quiet<T>(Func<T> load)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try { return load(); }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    private void UnloadAll()
    {
        _streaming.Clear();
        foreach (var d in _clips)
        {
            // Aliases share the base sound's samples, so they go first; the voice that is the base
            // itself is only stopped here and is unloaded once, below.
            foreach (var v in d.All) { RL.StopSound(v.Sound); if (v.IsAlias) RL.UnloadSoundAlias(v.Sound); }
            // Skips streamed and failed clips, which have no valid base sound.
            if (RL.IsSoundValid(d.Base)) RL.UnloadSound(d.Base);
            foreach (var m in d.AllMusic) { RL.StopMusicStream(m.Music); RL.UnloadMusicStream(m.Music); }
            // Cuts the clip's link to the unloaded data, so the next device loads it afresh.
            if (d.Clip != null) d.Clip.BackendData = null;
        }
        _clips.Clear();
    }

    private sealed class ClipData
    {
        public AudioClip? Clip;
        public Sound Base;
        public bool Failed;
        public readonly List<SoundVoice> All = new();
        public readonly Stack<SoundVoice> Free = new();
        public readonly List<MusicVoice> AllMusic = new();
        public readonly Stack<MusicVoice> FreeMusic = new();
    }

    private sealed class SoundVoice : IAudioVoice
    {
        public readonly ClipData Data;
        public readonly Sound Sound;
        public readonly bool IsAlias;

        public SoundVoice(ClipData data, Sound sound, bool isAlias) { Data = data; Sound = sound; IsAlias = isAlias; }

        public bool LoopsOnDevice => false;
        public void Play() => RL.PlaySound(Sound);
        public void Stop() => RL.StopSound(Sound);
        public void Pause() => RL.PauseSound(Sound);
        public void Resume() => RL.ResumeSound(Sound);
        public void SetVolume(float volume) => RL.SetSoundVolume(Sound, volume);
        public void SetPitch(float pitch) => RL.SetSoundPitch(Sound, pitch);
        /// <summary>
        /// Ignored, in line with LoopsOnDevice being false: repeating a buffered sound takes
        /// another Play call.
        /// </summary>
        public void SetLooping(bool loop) { }
        public void Seek(float seconds) { }
    }

    private sealed class MusicVoice : IAudioVoice
    {
        private readonly RaylibAudio _owner;
        public readonly ClipData Data;
        /// <summary>
        /// Not readonly, because SetLooping writes the flag into this struct, and Update passes the
        /// struct to raylib on each call.
        /// </summary>
        public Music Music;
        private bool _listed;

        public MusicVoice(RaylibAudio owner, ClipData data, Music music) { _owner = owner; Data = data; Music = music; }

        public bool LoopsOnDevice => true;

        public void Play()
        {
            RL.PlayMusicStream(Music);
            // The flag keeps a voice played twice in a row from being listed, and so updated,
            // twice. A paused voice stays listed.
            if (!_listed) { _owner._streaming.Add(this); _listed = true; }
        }

        public void Stop()
        {
            RL.StopMusicStream(Music);
            if (_listed) { _owner._streaming.Remove(this); _listed = false; }
        }

        public void Pause() => RL.PauseMusicStream(Music);
        public void Resume() => RL.ResumeMusicStream(Music);
        public void SetVolume(float volume) => RL.SetMusicVolume(Music, volume);
        public void SetPitch(float pitch) => RL.SetMusicPitch(Music, pitch);
        public void SetLooping(bool loop) => Music.Looping = loop;
        public void Seek(float seconds) => RL.SeekMusicStream(Music, seconds);
    }

    // ---- ALSA's own error printing -----------------------------------------------------------------------

    // With no sound card, libasound prints its probing errors straight to stderr; a no-op handler keeps
    // the log to the one line above.
    private static unsafe void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            // The native handler takes variable arguments after fmt; with the C calling convention
            // the caller cleans them up, so a handler declaring just the first five can ignore the
            // rest.
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
            setHandler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Nothing to silence.
        }
    }

    /// <summary>
    /// Native code calls this through its pointer, so the signature and calling convention must
    /// match the cast above.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }
}
