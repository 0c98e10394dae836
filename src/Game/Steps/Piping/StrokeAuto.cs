using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// Automatic piping: while the player holds one or two colour buttons the bag runs along the path by itself
/// at the piping speed. Two buttons pipe a twisted two-colour rope; letting go of one continues in the other
/// as a new segment; letting go of both lifts the bag. Scored by how the held colours match the design.
/// </summary>
[LevelComponent]
public class StrokeAuto : PipingStep
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.StrokeAuto;

    public const int TwistTutorial = 3;
    public const string TwistEvent = "level_{0}_twist_stroke";
    public const float FlickBright = 0.5f;
    public const float FlickDuration = 0.11f;
    public const int FlickLoops = 4;

    // ---- level data ----
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)]
    public Color[] options =
    {
        new(1, 0, 0, 1), new(1, 0.9215686f, 0.01568628f, 1), new(0, 1, 0, 1), new(0, 1, 1, 1), new(1, 0, 1, 1),
    };

    private bool[] _active = Array.Empty<bool>();
    private readonly List<Color> _activeColors = new(2);
    private bool _hasTwist;
    private StepButtons? _buttons;

    public bool HasTwist => _hasTwist;
    public IReadOnlyList<Color> ActiveColors => _activeColors;
    public int HeldCount { get { int n = 0; foreach (bool a in _active) if (a) n++; return n; } }

    public override int OptionCount => options.Length;
    public override bool IsOptionActive(int index) => index >= 0 && index < _active.Length && _active[index];

    protected override void Awake() => _buttons = new StepButtons(optionPressed: OptionOn, optionReleased: OptionOff);

    protected override void OnCloned(Component original) => _buttons = null;

    public override void Init(bool preview)
    {
        CreateDisplay(DisplayName);
        InitPath();
        _hasTwist = false;
        foreach (var s in sections) if (s.colors.Length > 1) _hasTwist = true;
        _active = new bool[options.Length];
        if (!preview)
        {
            _guideline = NewGuide();
            PrepareStrokeMeshes();
            return;
        }
        foreach (var section in sections)
        {
            var colors = new List<Color>(section.colors.Length);
            foreach (int i in section.colors) if (i >= 0 && i < options.Length) colors.Add(options[i]);
            NewStroke(section.Start, colors, null).ShowPreview(section.Length);
        }
    }

    public override void Begin()
    {
        _guideline?.GameObject.SetActive(true);
        StartOver();
        _stroke = null;
        var gp = Play;
        _buttons?.Listen(gp);
        var bag = Bag;
        int a = 0;
        if (bag != null)
            for (int i = 0; i < options.Length; i++)
                if (PastryBag.ColorDistanceSquared(options[i], bag.Color) < 1e-10f) { a = i; break; }
        bool keepGoing = CanKeepGoing();
        bag?.Begin((Display ?? GameObject).Transform, Poly.StartPosition.Pos, options.Length > 0 ? options[a] : Color.White, Radius, keepGoing);
        if (gp != null)
        {
            gp.ShowAutoOptions(options);
            gp.SetCurrentTutorial(_hasTwist ? TwistTutorial : 0);
            gp.SetupTutorial(_hasTwist);
            gp.ActiveTutorial();
        }
    }

    private void StartOver()
    {
        _currentPosition = Poly.StartPosition;
        _activeColors.Clear();
        Array.Clear(_active);
    }

    /// <summary>A colour button went down. A third button while two are held is ignored.</summary>
    public void OptionOn(int index)
    {
        if (index < 0 || index >= options.Length || HeldCount >= 2 || _active[index]) return;
        StopAllCoroutines();
        Play?.HideTutorial();
        _active[index] = true;
        if (_stroke == null) Bag?.Press();
        UpdateActiveColors();
        // A change of the held set while piping closes the segment and starts the next one here.
        if (_stroke != null) CreateNewStroke();
    }

    /// <summary>A colour button came up: the other held colour goes on as a new segment, or the bag lifts.</summary>
    public void OptionOff(int index)
    {
        if (index < 0 || index >= options.Length || !_active[index]) return;
        _active[index] = false;
        UpdateActiveColors();
        Play?.ActiveTutorial();
        if (HeldCount == 0)
        {
            Bag?.Release(true);
            _stroke = null;
        }
        else if (_stroke != null)
        {
            CreateNewStroke();
        }
    }

    private void UpdateActiveColors()
    {
        _activeColors.Clear();
        for (int i = 0; i < _active.Length; i++) if (_active[i]) _activeColors.Add(options[i]);
        RefreshTool();
    }

    public override void RefreshTool()
    {
        if (_activeColors.Count > 0) Bag?.SetColor(_activeColors[0], _stroke == null);
    }

    /// <summary>Two automatic steps in a row with the same options: the colours held at the end of the first
    /// pipe on at once.</summary>
    private bool CanKeepGoing()
    {
        if (Surface?.Previous is not { } prev || prev == this || prev.GetType() != typeof(StrokeAuto) || prev.OptionCount != OptionCount)
            return false;
        for (int i = 0; i < OptionCount; i++) if (prev.IsOptionActive(i)) OptionOn(i);
        if (HeldCount == 0) return false;
        CreateNewStroke();
        return true;
    }

    private void CreateNewStroke()
    {
        _stroke = NewStroke(_currentPosition, _activeColors, null);
        _stroke.OverGuideline();
        var held = new int[HeldCount];
        int k = 0;
        for (int i = 0; i < _active.Length; i++) if (_active[i]) held[k++] = i;
        RecordSegment(held);
        _strokes.Add(_stroke);
    }

    public override void DoFrame()
    {
        var bag = Bag;
        if (HeldCount == 0 || (bag?.Moving ?? false) || _currentPosition.Offset > Poly.Length) return;
        if (_stroke == null) CreateNewStroke();
        VibrateLight();
        Advance(Config.DrawSpeed * Time.SmoothDeltaTime);
    }

    protected override int[] HeldOptions()
    {
        var held = new int[HeldCount];
        int k = 0;
        for (int i = 0; i < _active.Length; i++) if (_active[i]) held[k++] = i;
        return held;
    }

    protected override void Finish()
    {
        bool twisted = false;
        foreach (var o in _userOptions) if (o.Length > 1) twisted = true;
        if (twisted)
            Ads.SendCustomAnalyticsEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, TwistEvent, Profile.Instance?.Level ?? 0), null);
        base.Finish();
        _buttons?.Leave();
    }

    public override void CompleteFX(Action action)
    {
        var layer = Surface?.GetComponentInParent<Cake>(true);
        var prev = layer?.PrevSurface;
        if (prev != null && prev != Surface) prev.FlickStroke();
        var bag = Context.Bag ?? Bag;
        if (bag == null) action();
        else bag.CompleteFX(action);
    }

    /// <summary>Every segment flashes brighter a few times (the surface calls this after manual piping).</summary>
    public void FlickColor()
    {
        foreach (var s in _strokes)
        {
            var m = s.IsAlive() ? s.StrokeMaterial : null;
            if (m == null) continue;
            m.TweenFloat(StrokeDisplay.BrightProperty, FlickBright, FlickDuration).SetEase(Ease.Linear).SetLoops(FlickLoops, LoopType.Yoyo).SetLink(s.GameObject);
        }
    }

    /// <summary>The surface's name for <see cref="FlickColor"/>.</summary>
    public void FlickStroke() => FlickColor();

    public override float GetScore() => SegmentMatch();
}
