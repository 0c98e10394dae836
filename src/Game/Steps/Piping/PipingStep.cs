using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo;

/// <summary>
/// What both piping steps share: the designer's path as a polyline split into weighted sections, the nozzle,
/// the stroke segments piped so far and the record of which options were held where, from which the score
/// is computed. The path is a <see cref="PolylinePath"/> on the step's object; level files may instead give
/// SVG path data (<c>svg</c>) or plain <see cref="points"/>.
/// </summary>
public abstract class PipingStep : DecorationStep, IPolylineSectionDistribution, ISvgPathTarget
{
    public const string DisplayName = "Display of StrokeAuto";
    public const float ScoreStep = 0.3f;
    /// <summary>Positions up to this far along the path are always judged against the first section.</summary>
    public const float FirstSectionReach = 0.8f;

    // ---- level data ----
    public PolylinePath? path;
    [Authored(MinCount = 1)] public StrokeSection[] sections = { new() };
    public Brush? brush;
    public Material? material;
    /// <summary>Path data given straight on the step (SVG), used when there is no path component.</summary>
    public PathPoint[]? svgPoints;
    public uint[]? svgCommands;
    /// <summary>A path given as plain points in the display's space, used when there is no other path.</summary>
    [Authored(MinCount = 2, MaxCount = LevelLimits.MaxPathPoints)] public List<Vector2>? points;
    /// <summary>Nozzle used when the step has no brush: "star" or "round".</summary>
    [Authored] public string nozzle = "star";
    /// <summary>Cream width used when the step has no brush.</summary>
    [Authored(Min = 0.01, Max = 2)] public float width = 0.2f;
    /// <summary>Twist used when the step has no brush.</summary>
    [Authored(Min = -100, Max = 100)] public float twist;

    protected Material? _specialMaterial;
    protected PolylinePosition _currentPosition;
    protected Guideline? _guideline;
    protected StrokeDisplay? _stroke;
    protected readonly List<StrokeDisplay> _strokes = new(1);
    protected readonly List<int[]> _userOptions = new();
    protected readonly List<float> _userSections = new();
    private StrokeTip? _tip;
    private float[]? _widths;

    public Polyline Poly { get; private set; } = new();
    public PolylinePosition CurrentPosition => _currentPosition;
    /// <summary>The bag has piped some of this step's path.</summary>
    public bool HasPiped => _currentPosition.Offset > PipedEpsilon;
    private const float PipedEpsilon = 1e-4f;
    public StrokeDisplay? CurrentStroke => _stroke;
    public IReadOnlyList<StrokeDisplay> Strokes => _strokes;
    public IReadOnlyList<float> UserSections => _userSections;
    public IReadOnlyList<int[]> UserOptions => _userOptions;
    public Guideline? Guide => _guideline;

    /// <summary>Where a chest key is placed on this step.</summary>
    public Transform KeyParent => (Display ?? GameObject).Transform;

    public void SetSvgPath(PathPoint[] points, uint[] commands)
    {
        svgPoints = points;
        svgCommands = commands;
    }

    /// <summary>The polyline's points, or null when the step has no path.</summary>
    public IReadOnlyList<Vector2>? PolylinePoints => Poly.Count > 0 ? Poly.Points : null;

    public PolylineSectionByWeight GetSection(int index) => sections[index];
    public int SectionCount => sections.Length;

    protected float Radius => Surface?.Radius ?? 0f;

    /// <summary>The bag of the surface, else the play's.</summary>
    protected PastryBag? Bag => Surface?.PastryBag?.GetComponent<PastryBag>() ?? Context.Bag;

    protected bool Glitter => GetComponentInParent<Level>(true)?.glitterStroke ?? false;

    protected Material? StrokeMaterial => Glitter && _specialMaterial != null ? _specialMaterial : material;

    /// <summary>Display, polyline and sections, nozzle measured, glitter material found.</summary>
    protected void InitPath()
    {
        if (Display == null) CreateDisplay(DisplayName);
        path ??= BezierPath.Resolve(GameObject, svgPoints, svgCommands);
        Poly = new Polyline(path, Transform);
        if (Poly.Count == 0 && points != null)
            foreach (var p in points) Poly.AddPoint(new Vector3(p, 0));
        if (Poly.Count == 0) Log.Warning($"{GetType().Name} '{GameObject.Name}': no path to pipe along");
        if (sections.Length == 0) sections = new[] { new StrokeSection() };
        Poly.Distribute(this);
        EnsureBrush();
        brush!.Init();
        _tip = StrokeTip.From(brush);
        _widths = brush.Widths;
        _specialMaterial = AssetManager.GetGlitterStrokeMaterial();
    }

    /// <summary>
    /// While the level loads, has the stroke pool hold a mesh big enough for each section's segment, so piping
    /// them later allocates nothing. Each section gets a stand-in segment that takes its mesh from the pool; the
    /// stand-ins go at the end of this frame, after every step of the level has taken its own, and their meshes
    /// go back to the pool for the real segments. One more, sized for the whole path, is for the segment a change
    /// of colour starts where the design has no section boundary (the first wrong or early pick does that).
    /// </summary>
    protected void PrepareStrokeMeshes()
    {
        var none = Array.Empty<Color>();
        foreach (var section in sections)
            GameObject.Destroy(NewStroke(section.Start, none, null).GameObject);
        GameObject.Destroy(NewStroke(Poly.StartPosition, none, null).GameObject);
    }

    private void EnsureBrush()
    {
        brush ??= GetComponent<Brush>();
        if (brush == null)
        {
            brush = GameObject.AddComponent<Brush>();
            brush.twist = twist;
            float w = width > 0 ? width : 0.2f;
            brush.size = new Engine.Curves.AnimationCurve(new Engine.Curves.Keyframe(0, w), new Engine.Curves.Keyframe(1, w));
        }
        if (brush.tip == null || brush.tip.segments.Length == 0)
        {
            var tip = brush.tip ?? GameObject.AddComponent<BrushTip>();
            tip.segments = BrushTip.FromProfile(nozzle == "round" ? TipProfile.Round(16) : TipProfile.Star());
            brush.SetTip(tip);
        }
    }

    /// <summary>A new guide for the polyline under the display, switched off.</summary>
    protected Guideline NewGuide()
    {
        var parent = (Display ?? GameObject).Transform;
        var go = AssetManager.Instance?.guideline != null ? AssetManager.Instance.NewGuideline(parent) : null;
        var guide = go?.GetComponent<Guideline>() ?? Guideline.Create(parent);
        guide.GameObject.SetActive(false);
        guide.Init(Poly, Radius);
        guide.Transform.LocalPosition = Vector3.Zero;
        return guide;
    }

    /// <summary>A new segment under the display starting at <paramref name="start"/>.</summary>
    protected StrokeDisplay NewStroke(PolylinePosition start, IReadOnlyList<Color> colors, Texture? gradient)
    {
        var s = StrokeDisplay.Create((Display ?? GameObject).Transform);
        s.Init(Poly.PointSpan, Poly.Length, start.Seg, start.SegOffset, start.Offset, start.Pos, Radius, _tip!, _widths, brush?.Twist ?? 0,
            colors, gradient, StrokeMaterial);
        return s;
    }

    /// <summary>Closes the current segment at the bag's place, held options ascending.</summary>
    protected void RecordSegment(int[] options)
    {
        _userSections.Add(_currentPosition.Offset);
        _userOptions.Add(options);
    }

    /// <summary>Moves <paramref name="delta"/> along the path: the place, the segment being piped and the bag.
    /// At the path's end the step finishes.</summary>
    protected void Advance(float delta)
    {
        _currentPosition = Poly.Advance(delta, _currentPosition);
        _stroke?.Advance(delta);
        Bag?.Move(_currentPosition.Pos, Radius);
        if (_currentPosition.Offset < Poly.Length) return;
        Utils.Instance?.VibrateMedium();
        Finish();
    }

    /// <summary>The options held for the segment that ends now.</summary>
    protected abstract int[] HeldOptions();

    /// <summary>The path is piped: the last segment is recorded, the guide goes, the bag is put away and the
    /// cream settles under where the guide was.</summary>
    protected virtual void Finish()
    {
        RecordSegment(HeldOptions());
        Finished = true;
        _guideline?.GameObject.SetActive(false);
        Bag?.Finish(Play?.Transform);
        AllStrokesUnderGuide();
    }

    protected void AllStrokesUnderGuide()
    {
        foreach (var s in _strokes) if (s.IsAlive()) s.UnderGuideLine();
    }

    /// <summary>The options the design expects at <paramref name="position"/> along the path.</summary>
    public int[] GetOptions(float position)
    {
        if (position > FirstSectionReach)
            for (int i = sections.Length - 1; i >= 0; i--)
                if (sections[i].Start.Offset <= position) return sections[i].colors;
        return sections.Length > 0 ? sections[0].colors : Array.Empty<int>();
    }

    /// <summary>Mean match of the held options against the design, sampled along each recorded segment.</summary>
    protected float SegmentMatch()
    {
        int count = _userSections.Count;
        if (count == 0) return 0f;
        float step = ScoreStep;
        float last = _userSections[count - 1];
        if (last <= ScoreStep) step = last * 0.5f;
        int counted = 0;
        float sum = 0;
        for (int i = 1; i < count; i++)
        {
            float a = _userSections[i - 1], b = _userSections[i];
            int n = step > 0 ? (int)Math.Round((b - a) / step, MidpointRounding.ToEven) : 0;
            if (n <= 0) continue;
            for (int k = 0; k < n; k++)
                sum += CalculateMatch(_userOptions[i - 1], GetOptions(a + (float)k / n * (b - a))) / n;
            counted++;
        }
        return Math.Clamp(sum / Math.Max(counted, 1), 0f, 1f);
    }

    public override bool IsOptionCorrect(int index) => sections.Length > 0 && Array.IndexOf(sections[0].colors, index) >= 0;

    protected void DestroyStrokes()
    {
        foreach (var s in _strokes) if (s.IsAlive()) GameObject.Destroy(s.GameObject);
        _strokes.Clear();
        _stroke = null;
    }
}
