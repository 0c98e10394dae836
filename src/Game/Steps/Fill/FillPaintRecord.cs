using System.Numerics;
using Engine;
using Engine.Rendering;
using EngineImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// What the fill step has poured, kept on the side: every blob's place, final reach and option, newest last.
/// Without a renderer (headless runs) the painting is never drawn, so the score reads the colours from this
/// record instead of from the paint texture; the colours are the ones the blob shader would paint.
/// </summary>
public sealed class FillPaintRecord
{
    private struct Dab
    {
        public Vector2 At;
        public float Radius;
        public int Option;
    }

    private readonly List<Dab> _dabs = new(256);
    private readonly int[] _slot = new int[RenderCamera.DrawElementMax];

    public FillPaintRecord() => Clear();

    public int Count => _dabs.Count;

    public void Clear()
    {
        _dabs.Clear();
        Array.Fill(_slot, -1);
    }

    /// <summary>A blob started in painter slot <paramref name="slot"/>; the slot's previous blob reached <paramref name="previousReach"/>.</summary>
    public void Add(int slot, Vector2 at, int option, float previousReach)
    {
        Settle(slot, previousReach);
        _dabs.Add(new Dab { At = at, Radius = 0, Option = option });
        _slot[slot] = _dabs.Count - 1;
    }

    /// <summary>The slot's blob paints no further than <paramref name="reach"/>.</summary>
    public void Settle(int slot, float reach)
    {
        Grow(slot, reach);
        _slot[slot] = -1;
    }

    /// <summary>Keeps a live blob's reach up to date (it grows until it is settled).</summary>
    public void Grow(int slot, float reach)
    {
        int i = _slot[slot];
        if (i < 0) return;
        var d = _dabs[i];
        d.Radius = reach;
        _dabs[i] = d;
    }

    /// <summary>Brings every live blob's reach up to what its painter slot has painted so far.</summary>
    public void Sync(IReadOnlyList<PaintStamp> elements)
    {
        for (int slot = 0; slot < _slot.Length && slot < elements.Count; slot++)
            if (elements[slot] is FillBrushElement blob) Grow(slot, blob.Reach);
    }

    /// <summary>The colour painted at <paramref name="p"/> (the step's plane), or black where nothing was poured.</summary>
    public Color ColorAt(Vector2 p, IReadOnlyList<FillManualOption> options, float patternScale, Vector2 paintUv)
    {
        for (int i = _dabs.Count - 1; i >= 0; i--)
        {
            var d = _dabs[i];
            if (Vector2.DistanceSquared(d.At, p) > d.Radius * d.Radius) continue;
            return d.Option >= 0 && d.Option < options.Count ? OptionColor(options[d.Option], patternScale, paintUv) : Color.Black;
        }
        return Color.Black;
    }

    /// <summary>The option's colour at a paint-texture point, as the blob shader lays patterns out.</summary>
    public static Color OptionColor(FillManualOption option, float patternScale, Vector2 paintUv)
    {
        if (option.PaintText is not Texture2D { Image: { } tile }) return option.BlendColor.WithAlpha(1);
        var q = (paintUv - new Vector2(0.5f)) / MathF.Max(patternScale, 0.01f) * FillArt.PatternTiles;
        float u = q.X - MathF.Floor(q.X), v = q.Y - MathF.Floor(q.Y);
        return tile.Sample(u, v).WithAlpha(1);
    }

    /// <summary>The record drawn into the pixels the score samples, in a 1024 × 1024 picture.</summary>
    public void Draw(EngineImage into, EngineImage mask, IReadOnlyList<FillManualOption> options, float patternScale, Func<Vector2, Color>? reference = null)
    {
        int w = mask.Width, h = mask.Height;
        for (int x = 512 - w / 2; x < 512 + w / 2; x += FillManual.ScoreGrid)
            for (int y = 512 - h / 2; y < 512 + h / 2; y += FillManual.ScoreGrid)
            {
                if (x < 0 || y < 0 || x >= into.Width || y >= into.Height) continue;
                var uv = new Vector2((x + 0.5f) / into.Width, (y + 0.5f) / into.Height);
                var p = (uv - new Vector2(0.5f)) * RenderCamera.AreaSize;
                into.SetPixel(x, y, reference != null ? reference(uv) : ColorAt(p, options, patternScale, uv));
            }
    }
}
