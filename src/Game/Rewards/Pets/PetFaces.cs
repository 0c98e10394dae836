/*
 * Paints the face pictures from shape functions and keeps them in one array, built on first use
 * and shared by the pets. Draw lays the blush, adds the eyes and mouth of one expression through
 * the private helpers, and turns the result into a texture. Later fills cover earlier ones, so
 * dark shapes come before their highlights. PetModels puts the first picture on a new pet and
 * hands the whole array to its controller.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Pavo.PetArt;

namespace Pavo;

/// <summary>
/// The nine expressions a pet's face can wear, drawn once and shared by every pet: transparent pictures of
/// eyes, mouth and blush laid over the head.
/// </summary>
public static class PetFaces
{
    /// <summary>
    /// The order matters: a value is also the index of its picture in All, and index 0 is the face
    /// a new pet starts with. Count must follow the list; a number past the last name matches no
    /// case in Draw and gives a face with blush only.
    /// </summary>
    public enum Expression { Happy, Blink, Surprised, Angry, Sleepy, Love, Excited, Eating, Sad }
    public const int Count = 9, Size = 256;

    private static readonly Color Ink = Color.FromHex("3B2A2E"), Shine = Color.White, Mouth = Color.FromHex("7A3442"),
        Tongue = Color.FromHex("F47C96"), Blush = Color.FromHex("FF8FAB").WithAlpha(0.55f), HeartRed = Color.FromHex("FF4F7B"),
        Tear = Color.FromHex("8FD3FF");

    // Face space: the unit square over the front of the head, eyes a little above the middle.
    private static readonly Vector2 EyeL = new(0.34f, 0.56f), EyeR = new(0.66f, 0.56f), MouthAt = new(0.5f, 0.36f);

    private static Texture2D[]? _all;

    /// <summary>
    /// The textures are shared, so changing one changes it on every pet that wears it. Calling Draw
    /// directly paints a new texture outside this array.
    /// </summary>
    public static Texture2D[] All => _all ??= Enumerable.Range(0, Count).Select(i => Draw((Expression)i)).ToArray();

    public static Texture2D Draw(Expression e)
    {
        var art = new PetArt(Size);
        art.Fill(p => Union(Ellipse(p, new Vector2(0.2f, 0.43f), new Vector2(0.075f, 0.045f)), Ellipse(p, new Vector2(0.8f, 0.43f), new Vector2(0.075f, 0.045f))),
            e is Expression.Angry ? Blush.WithAlpha(0.8f) : Blush);
        switch (e)
        {
            case Expression.Happy: RoundEyes(art, 0.062f); Smile(art); break;
            case Expression.Blink: ClosedEyes(art, up: true); Smile(art); break;
            case Expression.Surprised:
                RoundEyes(art, 0.075f);
                art.Fill(p => Ellipse(p, MouthAt - new Vector2(0, 0.02f), new Vector2(0.035f, 0.045f)), Mouth);
                break;
            // The sign s mirrors the two strokes: the left eye runs from its outer top corner in
            // to x + 0.04 and back out, making ">", and the right eye makes "<".
            case Expression.Angry:
                // Cute determination: squeezed eyes and a shout.
                foreach (var (c, s) in new[] { (EyeL, 1f), (EyeR, -1f) })
                    art.Fill(p => Union(Segment(p, c + new Vector2(-0.045f * s, 0.04f), c + new Vector2(0.04f * s, 0), 0.014f),
                        Segment(p, c + new Vector2(0.04f * s, 0), c + new Vector2(-0.045f * s, -0.04f), 0.014f)), Ink);
                OpenMouth(art, 0.055f);
                break;
            case Expression.Sleepy:
                foreach (var c in new[] { EyeL, EyeR }) art.Fill(p => Arc(p, c + new Vector2(0, 0.03f), 0.05f, 220f, 320f, 0.011f), Ink);
                art.Fill(p => Ellipse(p, MouthAt, new Vector2(0.022f, 0.016f)), Mouth);
                break;
            case Expression.Love:
                foreach (var c in new[] { EyeL, EyeR }) art.Fill(p => Heart(p, c, 0.13f), HeartRed);
                foreach (var c in new[] { EyeL, EyeR }) art.Fill(p => Circle(p, c + new Vector2(-0.025f, 0.02f), 0.013f), Shine);
                Smile(art);
                break;
            case Expression.Excited:
                RoundEyes(art, 0.07f);
                // The star lands on the small lower glint RoundEyes has just painted, at about
                // (0.022, -0.025) for r = 0.07, and replaces it with a bigger sparkle.
                foreach (var c in new[] { EyeL, EyeR }) art.Fill(p => Star(p, c + new Vector2(0.022f, -0.025f), 0.02f), Shine);
                OpenMouth(art, 0.07f);
                break;
            case Expression.Eating:
                ClosedEyes(art, up: true);
                art.Fill(p => Ellipse(p, MouthAt - new Vector2(0, 0.01f), new Vector2(0.045f, 0.03f)), Mouth);
                art.Fill(p => Ellipse(p, MouthAt - new Vector2(0, 0.025f), new Vector2(0.028f, 0.014f)), Tongue);
                break;
            case Expression.Sad:
                RoundEyes(art, 0.055f);
                // The brows slope up towards the nose: with s = -1 the left one climbs from 0.06
                // above the eye at its outer end to 0.10 at its inner end, and s = 1 mirrors that.
                foreach (var (c, s) in new[] { (EyeL, -1f), (EyeR, 1f) })
                    art.Fill(p => Segment(p, c + new Vector2(-0.05f, 0.08f + 0.02f * s), c + new Vector2(0.05f, 0.08f - 0.02f * s), 0.01f), Ink);
                art.Fill(p => Arc(p, MouthAt - new Vector2(0, 0.06f), 0.05f, 50f, 130f, 0.011f), Ink);
                art.Fill(p => Union(Circle(p, EyeR + new Vector2(0.03f, -0.09f), 0.022f),
                    Segment(p, EyeR + new Vector2(0.03f, -0.09f), EyeR + new Vector2(0.03f, -0.05f), 0.006f)), Tear);
                break;
        }
        return art.ToTexture("pet face " + e.ToString().ToLowerInvariant());
    }

    private static void RoundEyes(PetArt art, float r)
    {
        foreach (var c in new[] { EyeL, EyeR })
        {
            // Highlights scale with r but are not mirrored, so both eyes seem lit from the same
            // side.
            art.Fill(p => Ellipse(p, c, new Vector2(r * 0.85f, r)), Ink);
            art.Fill(p => Circle(p, c + new Vector2(-r * 0.3f, r * 0.38f), r * 0.34f), Shine);
            art.Fill(p => Circle(p, c + new Vector2(r * 0.32f, -r * 0.35f), r * 0.15f), Shine);
        }
    }

    private static void ClosedEyes(PetArt art, bool up)
    {
        foreach (var c in new[] { EyeL, EyeR })
            art.Fill(p => up ? Arc(p, c - new Vector2(0, 0.02f), 0.05f, 40f, 140f, 0.012f) : Segment(p, c - new Vector2(0.05f, 0), c + new Vector2(0.05f, 0), 0.011f), Ink);
    }

    /// <summary>The little "w" smile.</summary>
    private static void Smile(PetArt art)
    {
        // The arcs end about 0.002 either side of the middle, a gap narrower than the stroke, so
        // they join into one line.
        art.Fill(p => Union(Arc(p, MouthAt + new Vector2(-0.03f, 0.02f), 0.03f, 200f, 340f, 0.009f),
            Arc(p, MouthAt + new Vector2(0.03f, 0.02f), 0.03f, 200f, 340f, 0.009f)), Ink);
    }

    private static void OpenMouth(PetArt art, float w)
    {
        // A "D" mouth: flat top, round bottom, a tongue inside.
        art.Fill(p => MathF.Max(Circle(p, MouthAt + new Vector2(0, 0.01f), w), p.Y - (MouthAt.Y + 0.01f)), Mouth);
        // The larger of two distances keeps only where both shapes overlap. For w = 0.055 the
        // tongue would reach 0.056 below the mouth's centre, past its 0.055 edge; the 0.9 circle
        // cuts it at 0.0495 and leaves a dark rim.
        art.Fill(p => MathF.Max(Ellipse(p, MouthAt + new Vector2(0, 0.01f - w * 0.72f), new Vector2(w * 0.55f, w * 0.3f)),
            Circle(p, MouthAt + new Vector2(0, 0.01f), w * 0.9f)), Tongue);
    }
}
