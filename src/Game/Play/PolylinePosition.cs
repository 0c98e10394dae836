using System.Numerics;

namespace Pavo;

/// <summary>A point on a polyline: the segment it lies on, how far along that segment, how far from the start.</summary>
public struct PolylinePosition
{
    /// <summary>Index of the point at which the current segment starts.</summary>
    public int Seg;
    /// <summary>Distance already travelled along the current segment.</summary>
    public float SegOffset;
    /// <summary>Distance from the start of the polyline.</summary>
    public float Offset;
    public Vector2 Pos;

    public PolylinePosition(int seg, float segOffset, float offset, Vector2 pos)
    {
        Seg = seg;
        SegOffset = segOffset;
        Offset = offset;
        Pos = pos;
    }

    public override readonly string ToString() => FormattableString.Invariant($"seg {Seg} +{SegOffset:0.###} @{Offset:0.###} {Pos}");
}
