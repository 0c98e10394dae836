namespace Engine.Audio;

/// <summary>
/// One logical play of a clip: the source's main clip, a one-shot, or the music. Its clock runs in real
/// time whether or not a device exists, so IsPlaying and clip ends behave the same everywhere; a device
/// voice, when there is one, only follows it.
/// </summary>
internal sealed class Playback
{
    public AudioSource? Owner;
    public AudioClip? Clip;
    public bool IsMain;
    /// <summary>Waiting for its start delay, or playing.</summary>
    public bool Active;
    public bool Paused;
    public float Delay;
    public float Time;
    public float VolumeScale = 1f;
    /// <summary>Volume, pitch and loop of playbacks that have no source (the music).</summary>
    public float OwnVolume = 1f, OwnPitch = 1f;
    public bool OwnLoop;
    public int StartFrame = -1;
    public int ActiveIndex = -1;

    public IAudioVoice? Voice;
    public int VoiceGeneration;
    public float SentVolume = -1f, SentPitch = -1f;

    public bool Waiting => Active && Delay > 0f;
    public bool Sounding => Active && Delay <= 0f;

    public bool Loop => IsMain ? Owner != null ? Owner.Loop : OwnLoop : false;

    public float Pitch => Owner != null ? Owner.Pitch : OwnPitch;

    public float Volume => VolumeScale * (Owner != null ? Owner.EffectiveVolume : OwnVolume);

    public void ResetForPool()
    {
        Owner = null;
        Clip = null;
        IsMain = false;
        Active = false;
        Paused = false;
        Delay = 0;
        Time = 0;
        VolumeScale = 1f;
        StartFrame = -1;
        Voice = null;
        SentVolume = SentPitch = -1f;
    }
}
