using Engine;
using Kestrova;

namespace Pavo;

/// <summary>
/// A target path of a sprinkle step: the designer's path (SVG data in a level file, or a path component on the
/// same object), split into weighted sections that each list the options that belong there. With
/// <see cref="magnet"/> the manual shaker is pulled toward it while its option is chosen.
/// </summary>
[LevelComponent]
public class SprinklePath : Behaviour, IPolylineSectionDistribution, ISvgPathTarget
{
    public PolylinePath? path;
    [Authored(MinCount = 1)] public SprinklesSection[] sections = { new() { options = new[] { 0 } } };
    [Authored] public bool magnet;
    public PathPoint[]? svgPoints;
    public uint[]? svgCommands;

    public Polyline Poly { get; private set; } = new();
    public bool Magnet => magnet;
    public SprinklesSection[] Sections => sections;
    public int SectionCount => sections.Length;
    public PolylineSectionByWeight GetSection(int index) => sections[index];

    public void SetSvgPath(PathPoint[] points, uint[] commands)
    {
        svgPoints = points;
        svgCommands = commands;
    }

    /// <summary>Samples the path in the space of <paramref name="transformation"/> (the step's node) and lays the
    /// sections end to end along it.</summary>
    public void Init(Transform transformation)
    {
        path ??= BezierPath.Resolve(GameObject, svgPoints, svgCommands);
        Poly = new Polyline(path, transformation);
        if (Poly.Count == 0) Log.Warning($"Sprinkle path '{GameObject.Name}': no path to strew along");
        if (sections.Length == 0) sections = new[] { new SprinklesSection { options = new[] { 0 } } };
        Poly.Distribute(this);
    }

    /// <summary>The finished look: every section strewn with the options it expects, placed on the surface.
    /// The pieces of the first two options shown go to the play's two lists (the result screen's comparison).</summary>
    public void ShowPreview(IReadOnlyList<Sprinkles> options, IPlayController? play)
    {
        foreach (var section in sections)
            foreach (int j in section.options)
            {
                if (j < 0 || j >= options.Count) continue;
                var option = options[j];
                option.Begin(Poly, section.Start, AnimationType.None, false);
                option.MoveTo(section.Finish);
                if (play == null) continue;
                var into = play.SprinkleObjectsFirst.Count == 0 ? play.SprinkleObjectsFirst : play.SprinkleObjectsSecond;
                foreach (var piece in option.SprinkleObjects) into.Add(piece.GameObject);
            }
    }
}
