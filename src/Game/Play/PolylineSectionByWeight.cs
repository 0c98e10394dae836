namespace Pavo;

/// <summary>A share of a polyline (level data): <see cref="weight"/> relative to the other sections; the
/// positions and length are filled by <see cref="Polyline.Distribute"/>.</summary>
public class PolylineSectionByWeight
{
    [Authored(Min = 0, Max = 1000)] public float weight = 1f;

    public PolylinePosition Start;
    public PolylinePosition Finish;
    public float Length;
}
