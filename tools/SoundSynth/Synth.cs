/*
 * Synthesises sound in memory and saves it as WAV. A Buffer sums tones, bells and noise into its
 * samples, taking waveforms from Wave, envelopes from Env, filtering from Biquad and pitches from
 * Note. Reverb and the filters then rewrite the whole buffer in place, so they affect only what
 * was added before them. Finish sets the level and comes after them, and WavWriter converts the
 * result to 16 bits.
 */
namespace SoundSynth;

/// <summary>A mono float buffer with the few building blocks the game's sounds are made of.</summary>
public sealed class Buffer
{
    public Buffer(int sampleRate, float seconds)
    {
        SampleRate = sampleRate;
        // Holds at least one sample, so code that reads Length - 1 or takes a remainder by Length
        // works even for a zero duration.
        Samples = new float[Math.Max(1, (int)(seconds * sampleRate))];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public int Length => Samples.Length;
    public float Seconds => (float)Length / SampleRate;

    /// <summary>
    /// Clamping lets a note start or ring past the end: the part outside the buffer is dropped
    /// instead of throwing.
    /// </summary>
    public int Index(float t) => Math.Clamp((int)(t * SampleRate), 0, Length);

    /// <summary>Adds a tone: <paramref name="wave"/>(phase) for its length, shaped by <paramref name="env"/>(t).</summary>
    public void AddTone(float start, float length, Func<float, float> freqAt, Func<double, float> wave, Func<float, float> env, float gain)
    {
        int i0 = Index(start), i1 = Index(start + length);
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = (float)(i - i0) / SampleRate;
            // Phase counts cycles and is accumulated step by step because freqAt may change;
            // multiplying the current frequency by t would bend the pitch of a sweep.
            phase += freqAt(t) / SampleRate;
            Samples[i] += wave(phase) * env(t) * TailFade(t, length) * gain;
        }
    }

    // Whatever an envelope has left at a tone's end is faded out over a few milliseconds, so no tone stops on a click.
    private static float TailFade(float t, float length) => Env.SmoothStep((length - t) / 0.006f);

    /// <summary>A struck, bell-like note: a few partials, the higher ones dying faster.</summary>
    public void AddBell(float start, float freq, float decay, float gain, (float Ratio, float Gain)[]? partials = null, float attack = 0.004f)
    {
        partials ??= new[] { (1f, 1f), (2f, 0.35f), (3.01f, 0.12f), (4.2f, 0.05f) };
        // Seven decay times bring the envelope down to about 0.001 of its peak, where TailFade can
        // close it unnoticed.
        float length = decay * 7f;
        foreach (var (ratio, g) in partials)
        {
            float d = decay / MathF.Sqrt(ratio);
            AddTone(start, length, _ => freq * ratio, Wave.Sine, t => Env.Strike(t, attack, d), gain * g);
        }
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="centreAt"/>(t).</summary>
    public void AddNoise(float start, float length, Func<float, float> centreAt, float q, Func<float, float> env, float gain, Random rng)
    {
        int i0 = Index(start), i1 = Index(start + length);
        var bp = new Biquad();
        for (int i = i0; i < i1; i++)
        {
            float t = (float)(i - i0) / SampleRate;
            // Retuned for every sample so the centre can glide. centreAt runs before the noise
            // draw, so where both use the same rng, swapping these lines changes the sound.
            bp.SetBandPass(centreAt(t), q, SampleRate);
            float n = (float)(rng.NextDouble() * 2 - 1);
            Samples[i] += bp.Process(n) * env(t) * TailFade(t, length) * gain;
        }
    }

    public void Mix(Buffer other, float gain, float at = 0f)
    {
        int o = Index(at);
        for (int i = 0; i < other.Length && o + i < Length; i++) Samples[o + i] += other.Samples[i] * gain;
    }

    /// <summary>A small room: four combs and two all-passes (Schroeder), mixed in at <paramref name="wet"/>.</summary>
    public void Reverb(float wet, float roomSeconds = 0.9f)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] allpasses = { 556, 441 };
        // The delays above are sample counts for 44100 Hz; at 22050 Hz the 1116 comb becomes 558,
        // which lasts the same time.
        float scale = SampleRate / 44100f;
        // The combs run in parallel on the still dry Samples and sum here; the all-passes then run
        // in series on that sum.
        var outp = new float[Length];
        foreach (int c in combs)
        {
            int n = (int)(c * scale);
            var line = new float[n];
            // Feedback that brings an echo down to 0.001 (-60 dB) after roomSeconds: 1116 samples
            // at 44100 Hz last 25.3 ms, so for 0.9 s it is about 0.82.
            float fb = MathF.Pow(0.001f, n / (float)SampleRate / roomSeconds);
            float damp = 0f;
            int p = 0;
            for (int i = 0; i < Length; i++)
            {
                float y = line[p];
                // Smooths the fed-back signal, so high frequencies die away sooner than low ones.
                damp = y * 0.6f + damp * 0.4f;
                line[p] = Samples[i] + damp * fb;
                p = (p + 1) % n;
                outp[i] += y * 0.25f;
            }
        }
        foreach (int a in allpasses)
        {
            int n = (int)(a * scale);
            var line = new float[n];
            int p = 0;
            for (int i = 0; i < Length; i++)
            {
                float b = line[p];
                float x = outp[i];
                line[p] = x + b * 0.5f;
                outp[i] = b - x * 0.5f;
                p = (p + 1) % n;
            }
        }
        // The buffer does not grow, so the tail needs free room after the last note. At wet 0.3
        // the dry part keeps 0.85.
        for (int i = 0; i < Length; i++) Samples[i] = Samples[i] * (1 - wet * 0.5f) + outp[i] * wet;
    }

    public void LowPass(float cutoff)
    {
        var f = new Biquad();
        f.SetLowPass(cutoff, 0.707f, SampleRate);
        for (int i = 0; i < Length; i++) Samples[i] = f.Process(Samples[i]);
    }

    public void HighPass(float cutoff)
    {
        var f = new Biquad();
        f.SetHighPass(cutoff, 0.707f, SampleRate);
        for (int i = 0; i < Length; i++) Samples[i] = f.Process(Samples[i]);
    }

    /// <summary>Scales to <paramref name="peak"/>, rounds every edge with a short fade so nothing clicks.</summary>
    public void Finish(float peak, float fadeIn = 0.003f, float fadeOut = 0.02f)
    {
        int fi = Math.Min(Length, (int)(fadeIn * SampleRate)), fo = Math.Min(Length, (int)(fadeOut * SampleRate));
        for (int i = 0; i < fi; i++) Samples[i] *= Env.SmoothStep(i / (float)fi);
        for (int i = 0; i < fo; i++) Samples[Length - 1 - i] *= Env.SmoothStep(i / (float)fo);
        // Comes last because the fades may lower the loudest sample; the result still reaches
        // peak.
        Normalize(peak);
    }

    public void Normalize(float peak)
    {
        // The tiny floor avoids dividing by zero, so a silent buffer stays silent.
        float max = 1e-9f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        float k = peak / max;
        for (int i = 0; i < Length; i++) Samples[i] *= k;
    }

    /// <summary>Trims trailing near-silence (keeps a short tail).</summary>
    public Buffer TrimTail(float threshold = 0.0005f)
    {
        int last = Length - 1;
        while (last > 0 && MathF.Abs(Samples[last]) < threshold) last--;
        int keep = Math.Min(Length, last + SampleRate / 50);
        var b = new Buffer(SampleRate, (float)keep / SampleRate);
        // The constructor truncates seconds back to samples and float rounding can lose one, hence
        // the smaller count.
        Array.Copy(Samples, b.Samples, Math.Min(keep, b.Length));
        return b;
    }
}

/// <summary>
/// Waveforms take phase in cycles, not radians: 1.0 is one full period, and callers need not wrap
/// it.
/// </summary>
public static class Wave
{
    public static float Sine(double phase) => (float)Math.Sin(phase * 2 * Math.PI);
    public static float Triangle(double phase) { double p = phase - Math.Floor(phase); return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p); }
    /// <summary>A soft square: odd harmonics 1, 3, 5 only, so it never buzzes.</summary>
    public static float SoftSquare(double phase) => Sine(phase) + Sine(phase * 3) / 3f * 0.6f + Sine(phase * 5) / 5f * 0.3f;
    /// <summary>A mellow saw: the first six harmonics.</summary>
    public static float SoftSaw(double phase)
    {
        float s = 0;
        for (int k = 1; k <= 6; k++) s += Sine(phase * k) / k;
        return s * 0.6f;
    }
}

public static class Env
{
    /// <summary>
    /// Clamps first, so envelopes and fades can pass values outside 0 to 1 and get a flat 0 or 1.
    /// An input of 0.25 gives 0.0625 * 2.5 = 0.156.
    /// </summary>
    public static float SmoothStep(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3 - 2 * x); }

    /// <summary>Quick raised-cosine attack, then exponential decay.</summary>
    public static float Strike(float t, float attack, float decay) =>
        t < attack ? SmoothStep(t / attack) : MathF.Exp(-(t - attack) / decay);

    /// <summary>Rise, hold, fall, all with soft corners; zero outside.</summary>
    public static float Swell(float t, float attack, float hold, float release)
    {
        if (t < 0) return 0;
        if (t < attack) return SmoothStep(t / attack);
        if (t < attack + hold) return 1;
        return 1 - SmoothStep((t - attack - hold) / release);
    }
}

/// <summary>RBJ biquad.</summary>
public sealed class Biquad
{
    /// <summary>
    /// Coefficients, then the last two inputs and outputs. That history belongs to one signal, so
    /// each needs its own instance; the setters leave it alone, which allows retuning mid-stream.
    /// </summary>
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public void SetLowPass(float f, float q, int sr) => Set(f, q, sr, 0);
    public void SetHighPass(float f, float q, int sr) => Set(f, q, sr, 1);
    public void SetBandPass(float f, float q, int sr) => Set(f, q, sr, 2);

    private void Set(float f, float q, int sr, int kind)
    {
        // Stays below half the sample rate, where the sine in alpha would reach zero; at 44100 Hz
        // the ceiling is 19845 Hz.
        f = Math.Clamp(f, 20f, sr * 0.45f);
        double w = 2 * Math.PI * f / sr, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2, a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        switch (kind)
        {
            case 0: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            case 1: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0); _a1 = (float)(a1 / a0); _a2 = (float)(a2 / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

public static class WavWriter
{
    /// <summary>16-bit mono PCM.</summary>
    public static void Write(string path, Buffer b)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = b.Length * 2;
        // 36 is the 44-byte header less the RIFF tag and this size field. The u8 literals go out
        // as bare bytes, without the length prefix a string would get.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(b.SampleRate); w.Write(b.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Clamped before the cast, since a sample beyond full scale would otherwise wrap to the
        // opposite sign.
        foreach (var s in b.Samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
    }
}

public static class Note
{
    /// <summary>Frequency of a note name like "C5", "F#4", "Bb3" (A4 = 440 Hz).</summary>
    public static float Hz(string name)
    {
        int[] semis = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C
        int n = semis[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        // MIDI number, with A4 at 69: Bb3 gives (3 + 1) * 12 + 10 = 58, eleven semitones lower,
        // about 233.1 Hz.
        int midi = (octave + 1) * 12 + n;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
