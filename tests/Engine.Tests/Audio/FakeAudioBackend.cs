/*
 * Stands in for a sound device by keeping state in plain fields that tests can read. Acquire hands
 * out a voice from the Free stack or makes one, and Release stops it and puts it back, so one
 * FakeVoice can serve several clips in turn.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A device that records what the engine asks of it.</summary>
internal sealed class FakeAudioBackend : IAudioBackend
{
    public readonly List<FakeVoice> Voices = new();
    public readonly Stack<FakeVoice> Free = new();
    /// <summary>
    /// Starts at -1 so a volume never set differs from one set to 0.
    /// </summary>
    public float Master = -1;
    public int Updates;

    public float MasterVolume { set => Master = value; }
    public bool Prepare(AudioClip clip) => true;

    public IAudioVoice? Acquire(AudioClip clip)
    {
        var v = Free.Count > 0 ? Free.Pop() : new FakeVoice(clip.Streamed);
        // A reused voice is already listed, and adding it again would make Sounding count it
        // twice.
        if (!Voices.Contains(v)) Voices.Add(v);
        v.Clip = clip;
        v.Acquired = true;
        return v;
    }

    public void Release(IAudioVoice voice)
    {
        var v = (FakeVoice)voice;
        v.Stop();
        v.Acquired = false;
        Free.Push(v);
    }

    public void Update() => Updates++;

    /// <summary>
    /// Pausing leaves Playing true, so paused voices have to be left out here.
    /// </summary>
    public int Sounding => Voices.Count(v => v.Playing && !v.PausedNow);
}

internal sealed class FakeVoice : IAudioVoice
{
    public FakeVoice(bool stream) { LoopsOnDevice = stream; }
    public AudioClip? Clip;
    public bool Acquired, Playing, PausedNow, Looping;
    public int Plays;
    public float Volume = -1, Pitch = -1, SeekedTo = -1;
    public bool LoopsOnDevice { get; }
    public void Play() { Playing = true; PausedNow = false; Plays++; }
    public void Stop() { Playing = false; PausedNow = false; }
    public void Pause() => PausedNow = true;
    public void Resume() => PausedNow = false;
    public void SetVolume(float volume) => Volume = volume;
    public void SetPitch(float pitch) => Pitch = pitch;
    public void SetLooping(bool loop) => Looping = loop;
    public void Seek(float seconds) => SeekedTo = seconds;
}
