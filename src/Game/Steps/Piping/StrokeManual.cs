using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>
/// Manual piping, reduced to what the level flow needs: a path of points (where the key goes, how wide the
/// stroke is for the camera), a display to draw into, a clear for undo and a score. The piping tool proper
/// replaces this class.
/// </summary>
public class StrokeManual : DecorationStep
{
    /// <summary>The path as control points and drawing commands (level files write it as SVG path data).</summary>
    public Kestrova.PathPoint[]? svgPoints;
    public uint[]? svgCommands;
    /// <summary>Points of the step's path in the display's space; null when the step has no path. Taken from
    /// the path's control points when not given.</summary>
    public List<Vector2>? points;
    /// <summary>Score the step reports (the real tool measures the player's stroke).</summary>
    public float score = 1f;
    /// <summary>Frames of drawing before the step finishes by itself; 0 waits for the complete button.</summary>
    public int frames;

    private int _frame;
    public int ClearCount { get; private set; }

    /// <summary>Where a chest key is placed on this step.</summary>
    public Transform KeyParent => (Display ?? GameObject).Transform;

    public IReadOnlyList<Vector2>? PolylinePoints => points;

    public override void Init(bool preview)
    {
        if (points == null && svgPoints is { Length: > 0 })
        {
            points = new List<Vector2>(svgPoints.Length);
            foreach (var p in svgPoints) points.Add(new Vector2((float)p.X, (float)p.Y));
        }
        CreateDisplay("Display of StrokeAuto");
    }

    public override void Begin()
    {
        _frame = 0;
        Finished = false;
        Gameplay.Instance?.SetStrokePreview(this);
    }

    public override void DoFrame()
    {
        if (frames > 0 && ++_frame >= frames) Finished = true;
    }

    /// <summary>Removes the player's stroke so the step can be piped again.</summary>
    public virtual void Clear()
    {
        ClearCount++;
        Finished = false;
        _frame = 0;
    }

    public override float GetScore() => score;
}
