using System.Numerics;
using Engine;
using Engine.Curves;

namespace Pavo;

/// <summary>
/// A sprinkle option as a level file gives it: the piece kinds, their colours, their size range and how densely
/// they are strewn. The step turns each into a <see cref="Sprinkles"/> component when it is initialised.
/// </summary>
public sealed class SprinkleOption
{
    [Authored(MinCount = 1, MaxCount = 8)] public SprinklePieceKind[] pieces = { SprinklePieceKind.Jimmies };
    [Authored(MinCount = 1, MaxCount = 8)] public Color[] colors = { Color.White };
    /// <summary>Smallest and largest piece scale.</summary>
    [Authored] public Vector2 size = new(0.09f, 0.13f);
    [Authored(Min = 0.05, Max = 5)] public float spacing = 0.4f;
    [Authored(Min = 0, Max = 3)] public float radius = 0.4f;
    [Authored(Min = 1, Max = 60)] public int count = 10;
    [Authored] public SprinklePreviewType preview = SprinklePreviewType.Sand;
    [Authored] public bool special;

    /// <summary>The colours as a ramp of equal bands, so every piece takes one of them exactly.</summary>
    public static Gradient Palette(IReadOnlyList<Color> colors)
    {
        int n = Math.Max(1, colors.Count);
        var keys = new GradientColorKey[n];
        // Fixed mode holds a key's colour until the next key: band i is [i/n, (i+1)/n).
        for (int i = 0; i < n; i++) keys[i] = new GradientColorKey(colors.Count == 0 ? Color.White : colors[i], i / (float)n);
        return new Gradient(keys, new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 1) }) { Mode = GradientMode.Fixed };
    }

    /// <summary>A new option component under <paramref name="parent"/> built from this record.</summary>
    public Sprinkles Create(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var s = go.AddComponent<Sprinkles>();
        Apply(s);
        return s;
    }

    public void Apply(Sprinkles s)
    {
        var templates = new SprinkleObject?[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) templates[i] = SprinkleContent.Template(pieces[i]);
        s.objects = templates;
        s.color = Palette(colors);
        float lo = MathF.Max(0.01f, MathF.Min(size.X, size.Y)), hi = MathF.Max(lo, MathF.Max(size.X, size.Y));
        s.objectSizeX = AnimationCurve.Linear(0, lo, 1, hi);
        s.objectSizeY = AnimationCurve.Linear(0, lo, 1, hi);
        s.objectSizeZ = AnimationCurve.Linear(0, lo, 1, hi);
        s.spacing = spacing;
        s.radius = radius;
        s.count = count;
        s.sprinklePreviewType = preview;
        s.special = special;
    }
}
