/*
 * Starts the music loop at half volume, then a coroutine on one AudioSource plays each key's clip
 * in turn, forever. Every shot goes through that source, so its pitch is shared state that must be
 * set before each one.
 */
using System.Collections;
using Engine;
using Engine.Audio;

namespace Pavo.Demos;

/// <summary>Plays every synthesised effect in turn over the music loop; pitched repeats overlap on purpose.</summary>
[Demo("audio", "sound effects, overlapping pitched one-shots and the music loop")]
public sealed class AudioDemo : IDemo
{
    private static readonly string[] Keys =
    {
        "success", "equip", "choose_award", "pop", "swish", "chime", "coin", "click",
        "whoosh", "sparkle", "squeeze", "shake", "pour", "shutter", "fail",
    };

    public void Build(Runtime runtime)
    {
        var audio = AudioSystem.Get(runtime);
        audio.MusicVolume = 0.5f;
        audio.PlayMusic(AudioSystem.LoadClip("Audio/music"));
        var go = new GameObject("AudioDemo");
        go.AddComponent<AudioSource>();
        go.AddComponent<Player>();
        Log.Info($"audio demo: sound device {(AudioSystem.HasDevice ? "present" : "absent")}, {Keys.Length} effects");
    }

    private sealed class Player : Behaviour
    {
        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var source = GetComponent<AudioSource>()!;
            while (true)
            {
                foreach (var key in Keys)
                {
                    var clip = AudioSystem.LoadClip("Audio/" + key);
                    // A key without a clip is passed over with no pause or log line.
                    if (clip == null) continue;
                    // The coin ticks leave the pitch at 1.4, so it is reset for each effect.
                    source.Pitch = 1f;
                    source.PlayOneShot(clip);
                    Log.Info(FormattableString.Invariant($"audio demo: {key} ({clip.Length:0.00} s)"));
                    if (key == "coin")
                    {
                        // A coin counter: rising pitch, overlapping ticks.
                        for (int i = 1; i <= 5; i++)
                        {
                            yield return new WaitForSecondsRealtime(0.08f);
                            // Pitch rises from 1.08 to 1.4 over the five ticks.
                            source.Pitch = 1f + i * 0.08f;
                            source.PlayOneShot(clip, 0.8f);
                        }
                    }
                    // Long clips are cut to 1.2 s of waiting: a 0.5 s clip waits 0.75 s, a 3 s
                    // clip 1.45 s.
                    yield return new WaitForSecondsRealtime(MathF.Min(clip.Length, 1.2f) + 0.25f);
                }
            }
        }
    }
}
