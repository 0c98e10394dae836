/*
 * Turns a time into a colour from two key lists that are stored and searched separately. Both key
 * setters copy and sort what they are given, and the constructors that take keys, SetKeys and
 * Clone go through them. Evaluate relies on that order: it finds the pair of keys around the time
 * in each list, then joins the RGB and alpha results. Mode applies to both lists.
 */
using System.Text.Json.Serialization;

namespace Engine.Curves;

public struct GradientColorKey
{
    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
    public Color Color { get; set; }
    public float Time { get; set; }
}

public struct GradientAlphaKey
{
    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
    public float Alpha { get; set; }
    public float Time { get; set; }
}

public enum GradientMode : byte
{
    /// <summary>Colours blend linearly between keys.</summary>
    Blend,
    /// <summary>Each key's colour holds until the next key.</summary>
    Fixed,
}

/// <summary>A colour ramp over 0..1: colour keys give RGB, alpha keys give A, each interpolated on its own.
/// With no colour keys RGB is white; with no alpha keys A is 1.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = Array.Empty<GradientColorKey>();
    private GradientAlphaKey[] _alphaKeys = Array.Empty<GradientAlphaKey>();

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) { SetKeys(colorKeys, alphaKeys); }

    /// <summary>Sorted by time; setting copies and sorts.</summary>
    public GradientColorKey[] ColorKeys
    {
        // Hands out the stored array itself, so changing a key's Time in place skips the sort that
        // evaluation depends on; assign an array instead.
        get => _colorKeys;
        // Null becomes an empty list. Array.Sort is not stable, so keys with equal times have no
        // guaranteed order.
        set { _colorKeys = value == null ? Array.Empty<GradientColorKey>() : (GradientColorKey[])value.Clone(); Array.Sort(_colorKeys, static (a, b) => a.Time.CompareTo(b.Time)); }
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => _alphaKeys;
        set { _alphaKeys = value == null ? Array.Empty<GradientAlphaKey>() : (GradientAlphaKey[])value.Clone(); Array.Sort(_alphaKeys, static (a, b) => a.Time.CompareTo(b.Time)); }
    }

    public GradientMode Mode { get; set; }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>A two-key gradient from <paramref name="from"/> to <paramref name="to"/>, alpha included.</summary>
    public static Gradient Between(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    [JsonIgnore] public bool IsEmpty => _colorKeys.Length == 0 && _alphaKeys.Length == 0;

    public Color Evaluate(float t)
    {
        var c = EvaluateRgb(t);
        // Replaces any alpha carried by the colour keys; only the alpha keys decide it.
        c.A = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateRgb(float t)
    {
        var keys = _colorKeys;
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[^1].Time) return keys[^1].Color;
        // For a numeric t, the returns above leave it strictly between the first and last times,
        // so the search stops inside the array.
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1]; var b = keys[i];
        // A time exactly on a key takes that key: with keys at 0, 0.5 and 1, t = 0.5 gives the
        // second colour, 0.4 the first.
        if (Mode == GradientMode.Fixed) return t < b.Time ? a.Color : b.Color;
        float span = b.Time - a.Time;
        return Color.LerpUnclamped(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Alpha;
        if (t >= keys[^1].Time) return keys[^1].Alpha;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1]; var b = keys[i];
        if (Mode == GradientMode.Fixed) return t < b.Time ? a.Alpha : b.Alpha;
        float span = b.Time - a.Time;
        // Alpha 1 at 0.2 and 0 at 0.6 give 1 - 0.1 / 0.4 = 0.75 at t = 0.3.
        return span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
    }

    /// <summary>
    /// The constructor's setters copy both arrays; Mode is not a constructor argument, so it is
    /// carried over here.
    /// </summary>
    public Gradient Clone() => new(_colorKeys, _alphaKeys) { Mode = Mode };
}
