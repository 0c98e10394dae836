using static SoundSynth.Note;

namespace SoundSynth;

/// <summary>The game's short effects. Every recipe is seeded, so a rebuild writes the same files.</summary>
public static class Sounds
{
    public const int Rate = 44100;

    public static IEnumerable<(string Key, Func<Buffer> Make)> All()
    {
        yield return ("success", Success);
        yield return ("equip", Equip);
        yield return ("choose_award", ChooseAward);
        yield return ("pop", Pop);
        yield return ("swish", Swish);
        yield return ("chime", Chime);
        yield return ("coin", Coin);
        yield return ("click", Click);
        yield return ("whoosh", Whoosh);
        yield return ("sparkle", Sparkle);
        yield return ("squeeze", Squeeze);
        yield return ("shake", Shake);
        yield return ("pour", Pour);
        yield return ("shutter", Shutter);
        yield return ("fail", Fail);
    }

    /// <summary>Level won: a rising major arpeggio of soft bells that rings out on the top note.</summary>
    private static Buffer Success()
    {
        var b = new Buffer(Rate, 2.4f);
        string[] notes = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < notes.Length; i++)
            b.AddBell(i * 0.11f, Hz(notes[i]), i == 3 ? 0.45f : 0.22f, i == 3 ? 0.9f : 0.6f);
        b.AddBell(0.33f, Hz("E6"), 0.35f, 0.25f);
        b.AddBell(0.33f, Hz("G5"), 0.4f, 0.3f);
        b.Reverb(0.35f, 1.2f);
        b.Finish(0.7f, fadeOut: 0.15f);
        return b.TrimTail();
    }

    /// <summary>A skin chosen: two quick notes up with a soft sheen.</summary>
    private static Buffer Equip()
    {
        var b = new Buffer(Rate, 1.0f);
        b.AddBell(0f, Hz("G5"), 0.12f, 0.7f);
        b.AddBell(0.08f, Hz("D6"), 0.22f, 0.8f);
        b.AddNoise(0f, 0.25f, t => 4000 + 6000 * t, 2f, t => Env.Swell(t, 0.03f, 0.02f, 0.2f), 0.08f, new Random(11));
        b.Reverb(0.25f);
        b.Finish(0.65f, fadeOut: 0.1f);
        return b.TrimTail();
    }

    /// <summary>A chest opened: a sweep up into a shimmering major chord.</summary>
    private static Buffer ChooseAward()
    {
        var b = new Buffer(Rate, 2.2f);
        b.AddTone(0f, 0.25f, t => 500 + 1800 * Env.SmoothStep(t / 0.25f), Wave.Triangle, t => Env.Swell(t, 0.05f, 0.1f, 0.1f), 0.25f);
        foreach (var (n, g) in new[] { ("C6", 0.6f), ("E6", 0.45f), ("G6", 0.4f), ("C7", 0.2f) })
            b.AddBell(0.22f, Hz(n), 0.5f, g);
        var rng = new Random(7);
        for (int i = 0; i < 10; i++)
            b.AddBell(0.25f + i * 0.07f, 2500 + (float)rng.NextDouble() * 3000, 0.05f, 0.12f, new[] { (1f, 1f) });
        b.Reverb(0.35f, 1.3f);
        b.Finish(0.7f, fadeOut: 0.2f);
        return b.TrimTail();
    }

    /// <summary>A round, bubbly pop: a sine that drops in pitch very fast.</summary>
    private static Buffer Pop()
    {
        var b = new Buffer(Rate, 0.2f);
        b.AddTone(0f, 0.14f, t => 260 + 700 * MathF.Exp(-t / 0.018f), Wave.Sine, t => Env.Strike(t, 0.002f, 0.035f), 1f);
        b.AddNoise(0f, 0.01f, _ => 2500, 1.2f, t => Env.Strike(t, 0.0005f, 0.002f), 0.15f, new Random(3));
        b.Finish(0.7f, fadeIn: 0.001f, fadeOut: 0.03f);
        return b;
    }

    /// <summary>A light swish: band-passed noise sweeping upward.</summary>
    private static Buffer Swish()
    {
        var b = new Buffer(Rate, 0.35f);
        b.AddNoise(0f, 0.35f, t => 700 + 3500 * (t / 0.35f), 1.6f, t => Env.Swell(t, 0.12f, 0.02f, 0.2f), 1f, new Random(5));
        b.Finish(0.55f, fadeOut: 0.03f);
        return b;
    }

    /// <summary>One clear bell (inharmonic partials like a small struck bar).</summary>
    private static Buffer Chime()
    {
        var b = new Buffer(Rate, 2.0f);
        b.AddBell(0f, Hz("A5"), 0.45f, 1f, new[] { (1f, 1f), (2.76f, 0.3f), (5.4f, 0.1f), (8.93f, 0.03f) });
        b.Reverb(0.3f, 1.4f);
        b.Finish(0.65f, fadeOut: 0.2f);
        return b.TrimTail();
    }

    /// <summary>A coin tick: two short soft-square notes, the second a fourth higher.</summary>
    private static Buffer Coin()
    {
        var b = new Buffer(Rate, 0.4f);
        b.AddTone(0f, 0.06f, _ => Hz("B5"), Wave.SoftSquare, t => Env.Swell(t, 0.002f, 0.04f, 0.015f), 0.5f);
        b.AddTone(0.055f, 0.3f, _ => Hz("E6"), Wave.SoftSquare, t => Env.Strike(t, 0.002f, 0.07f), 0.5f);
        b.LowPass(7000);
        b.Finish(0.6f, fadeIn: 0.001f, fadeOut: 0.05f);
        return b;
    }

    /// <summary>A soft interface click: a tiny tap of filtered noise and a high blip.</summary>
    private static Buffer Click()
    {
        var b = new Buffer(Rate, 0.06f);
        b.AddNoise(0f, 0.03f, _ => 3000, 1.5f, t => Env.Strike(t, 0.0008f, 0.004f), 0.6f, new Random(9));
        b.AddTone(0f, 0.04f, _ => 1800, Wave.Sine, t => Env.Strike(t, 0.001f, 0.008f), 0.5f);
        b.Finish(0.5f, fadeIn: 0.0008f, fadeOut: 0.015f);
        return b;
    }

    /// <summary>A slower, airier movement: low noise rising and falling.</summary>
    private static Buffer Whoosh()
    {
        var b = new Buffer(Rate, 0.7f);
        b.AddNoise(0f, 0.7f, t => 300 + 1400 * MathF.Sin(MathF.PI * t / 0.7f), 1.1f, t => Env.Swell(t, 0.3f, 0.05f, 0.35f), 1f, new Random(13));
        b.Finish(0.55f, fadeOut: 0.05f);
        return b;
    }

    /// <summary>Scattered little high pings.</summary>
    private static Buffer Sparkle()
    {
        var b = new Buffer(Rate, 1.2f);
        var rng = new Random(21);
        string[] scale = { "E6", "G6", "A6", "C7", "D7", "E7" };
        for (int i = 0; i < 9; i++)
        {
            float at = i * 0.055f + (float)rng.NextDouble() * 0.03f;
            b.AddBell(at, Hz(scale[rng.Next(scale.Length)]), 0.08f, 0.35f + 0.3f * (float)rng.NextDouble(), new[] { (1f, 1f), (2.01f, 0.2f) });
        }
        b.Reverb(0.45f, 1.0f);
        b.Finish(0.55f, fadeOut: 0.15f);
        return b.TrimTail();
    }

    /// <summary>Cream through a piping bag: a soft, wobbling squish of low noise and a gentle hum.</summary>
    private static Buffer Squeeze()
    {
        var b = new Buffer(Rate, 0.7f);
        b.AddNoise(0f, 0.7f, t => 500 + 250 * MathF.Sin(2 * MathF.PI * 9 * t), 3f, t => Env.Swell(t, 0.08f, 0.4f, 0.2f), 1f, new Random(17));
        b.AddTone(0f, 0.7f, t => 140 + 25 * MathF.Sin(2 * MathF.PI * 6 * t) + 40 * t, Wave.Triangle, t => Env.Swell(t, 0.1f, 0.35f, 0.25f), 0.25f);
        b.LowPass(2500);
        b.Finish(0.5f, fadeOut: 0.04f);
        return b;
    }

    /// <summary>A sprinkle shaker: three rattling strokes of many tiny grains.</summary>
    private static Buffer Shake()
    {
        var b = new Buffer(Rate, 0.6f);
        var rng = new Random(23);
        for (int stroke = 0; stroke < 3; stroke++)
        {
            float s0 = stroke * 0.17f;
            for (int g = 0; g < 40; g++)
            {
                float at = s0 + (float)(rng.NextDouble() * 0.11);
                float strength = Env.Swell(at - s0, 0.03f, 0.02f, 0.07f);
                b.AddNoise(at, 0.012f, _ => 5000 + (float)rng.NextDouble() * 3000, 2.5f, t => Env.Strike(t, 0.0005f, 0.002f), 0.35f * strength, rng);
            }
        }
        b.HighPass(1500);
        b.Finish(0.5f, fadeOut: 0.03f);
        return b;
    }

    /// <summary>Thick liquid pouring: lowpassed noise with a gurgling wobble and a few bubbles.</summary>
    private static Buffer Pour()
    {
        var b = new Buffer(Rate, 1.4f);
        var rng = new Random(29);
        float gurgle = 0;
        var f = new Biquad();
        int n = b.Index(1.4f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            if (i % 441 == 0) gurgle = 0.6f + 0.4f * (float)rng.NextDouble();
            f.SetLowPass(600 + 300 * gurgle, 1.2f, Rate);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            b.Samples[i] += f.Process(noise) * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 11 * t)) * Env.Swell(t, 0.15f, 0.9f, 0.35f);
        }
        for (int i = 0; i < 7; i++)
        {
            float at = 0.1f + (float)rng.NextDouble() * 1.1f, f0 = 250 + (float)rng.NextDouble() * 250;
            b.AddTone(at, 0.08f, t => f0 * (1 + 3 * t), Wave.Sine, t => Env.Strike(t, 0.004f, 0.02f), 0.2f);
        }
        b.Finish(0.5f, fadeOut: 0.1f);
        return b;
    }

    /// <summary>A camera shutter: two small clacks with a short metallic ring.</summary>
    private static Buffer Shutter()
    {
        var b = new Buffer(Rate, 0.3f);
        foreach (var at in new[] { 0f, 0.075f })
        {
            b.AddNoise(at, 0.03f, _ => 2200, 2f, t => Env.Strike(t, 0.0008f, 0.006f), 0.9f, new Random(31));
            b.AddTone(at, 0.08f, _ => 3400, Wave.Sine, t => Env.Strike(t, 0.001f, 0.015f), 0.15f);
        }
        b.Finish(0.6f, fadeIn: 0.0008f, fadeOut: 0.03f);
        return b;
    }

    /// <summary>A gentle "not quite": two mellow falling notes, slightly detuned.</summary>
    private static Buffer Fail()
    {
        var b = new Buffer(Rate, 1.0f);
        foreach (var (at, note, len) in new[] { (0f, "E4", 0.25f), (0.22f, "C4", 0.55f) })
        {
            float f0 = Hz(note);
            b.AddTone(at, len, t => f0 * (1 - 0.03f * t), Wave.SoftSaw, t => Env.Swell(t, 0.02f, len * 0.4f, len * 0.5f), 0.5f);
            b.AddTone(at, len, t => f0 * 1.006f * (1 - 0.03f * t), Wave.SoftSaw, t => Env.Swell(t, 0.02f, len * 0.4f, len * 0.5f), 0.4f);
        }
        b.LowPass(1400);
        b.Reverb(0.15f, 0.6f);
        b.Finish(0.55f, fadeOut: 0.1f);
        return b.TrimTail();
    }
}
