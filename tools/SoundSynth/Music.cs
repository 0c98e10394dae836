using static SoundSynth.Note;

namespace SoundSynth;

/// <summary>
/// The background loop: 8 bars at 80 beats a minute (24 s) of a soft pad, a round bass and a mallet melody.
/// Notes ringing past the end are folded back onto the start, so the loop joins without a seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;
    private const float Beat = 60f / 80f;
    private const int Bars = 8;
    public const float LoopSeconds = Bars * 4 * Beat;

    private static readonly string[][] Chords =
    {
        new[] { "C3", "E3", "G3", "C4" }, new[] { "A2", "E3", "A3", "C4" }, new[] { "F2", "C3", "F3", "A3" }, new[] { "G2", "D3", "G3", "B3" },
        new[] { "C3", "E3", "G3", "C4" }, new[] { "E2", "B2", "E3", "G3" }, new[] { "F2", "C3", "F3", "A3" }, new[] { "G2", "D3", "G3", "B3" },
    };

    // (bar, beat, note, beats)
    private static readonly (int Bar, float At, string Note, float Len)[] Melody =
    {
        (0, 0, "E5", 1), (0, 1, "G5", 1), (0, 2, "A5", 0.5f), (0, 2.5f, "G5", 0.5f), (0, 3, "E5", 1),
        (1, 0, "C5", 1.5f), (1, 1.5f, "D5", 0.5f), (1, 2, "E5", 2),
        (2, 0, "A5", 1), (2, 1, "G5", 0.5f), (2, 1.5f, "F5", 0.5f), (2, 2, "A5", 1), (2, 3, "C6", 1),
        (3, 0, "B5", 1), (3, 1, "A5", 0.5f), (3, 1.5f, "G5", 1.5f), (3, 3, "D5", 1),
        (4, 0, "E5", 0.5f), (4, 0.5f, "G5", 0.5f), (4, 1, "C6", 1), (4, 2, "B5", 0.5f), (4, 2.5f, "G5", 0.5f), (4, 3, "E5", 1),
        (5, 0, "G5", 1.5f), (5, 1.5f, "E5", 0.5f), (5, 2, "B4", 2),
        (6, 0, "C5", 1), (6, 1, "F5", 1), (6, 2, "A5", 1), (6, 3, "G5", 1),
        (7, 0, "D5", 1), (7, 1, "G5", 1), (7, 2, "D5", 1.5f), (7, 3.5f, "B4", 0.5f),
    };

    public static Buffer Make()
    {
        float tail = 4f;
        var b = new Buffer(Rate, LoopSeconds + tail);
        float bar = 4 * Beat;

        for (int i = 0; i < Bars; i++)
        {
            float t0 = i * bar;
            // Pad: slow swell over the whole bar, two slightly detuned voices per note.
            foreach (var n in Chords[i].Skip(1))
            {
                float f = Hz(n) * 2f;
                foreach (float detune in new[] { 0.997f, 1.003f })
                    b.AddTone(t0, bar + 1.2f, _ => f * detune, Wave.Triangle, t => Env.Swell(t, 0.9f, bar - 0.9f, 1.2f), 0.05f);
            }
            // Bass on beats 1 and 3.
            float root = Hz(Chords[i][0]);
            b.AddTone(t0, 2.2f, _ => root, Wave.Sine, t => Env.Strike(t, 0.01f, 0.5f), 0.35f);
            b.AddTone(t0 + 2 * Beat, 2.2f, _ => root, Wave.Sine, t => Env.Strike(t, 0.01f, 0.45f), 0.28f);
            // Soft off-beat arpeggio, music-box style.
            for (int k = 0; k < 4; k++)
            {
                string n = Chords[i][1 + (k % 3)];
                b.AddBell(t0 + (k + 0.5f) * Beat, Hz(n) * 4f, 0.12f, 0.07f, new[] { (1f, 1f), (3f, 0.08f) });
            }
        }
        foreach (var (barIndex, at, note, len) in Melody)
        {
            float start = barIndex * bar + at * Beat;
            b.AddBell(start, Hz(note), 0.25f + 0.15f * len, 0.22f, new[] { (1f, 1f), (4f, 0.12f), (10f, 0.02f) }, attack: 0.006f);
        }
        b.Reverb(0.3f, 1.6f);
        b.LowPass(6000);

        // Fold the ringing tail onto the start: the end then flows into the beginning.
        var loop = new Buffer(Rate, LoopSeconds);
        int n0 = loop.Length;
        for (int i = 0; i < b.Length; i++) loop.Samples[i % n0] += b.Samples[i];
        loop.Normalize(0.45f);
        return loop;
    }
}
