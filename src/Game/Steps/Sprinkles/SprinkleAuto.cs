using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// Automatic sprinkles: while the player holds option buttons the shaker runs along the path by itself and
/// strews every held option. Letting go of all of them stops it where it is, its shaker resting in view; holding
/// again carries on from there. Scored by how the options held along the way match each section's.
/// </summary>
[LevelComponent]
public class SprinkleAuto : SprinkleStep
{
    public const string DisplayName = "Display of auto sprinkles";
    public const float SampleStep = 0.3f;
    public const float FirstSectionReach = 0.8f;
    public const float KeepGoingDelay = 0.5f;

    private SprinklePath? _path;
    private Sprinkles?[] _active = Array.Empty<Sprinkles?>();
    private Sprinkles?[] _inactive = Array.Empty<Sprinkles?>();
    private int _activeCount;
    private Guideline? _guideline;
    private PolylinePosition _currentPosition;
    private readonly List<float> _userSections = new();
    private readonly List<int[]> _userOptions = new();
    private StepButtons? _buttons;
    private Action? _restart;
    private Tween _restartCall;

    public override Gameplay.PlayType? Kind => Gameplay.PlayType.SprinkleAuto;
    public SprinklePath? Path => _path;
    public PolylinePosition CurrentPosition => _currentPosition;
    public int ActiveCount => _activeCount;
    public IReadOnlyList<float> UserSections => _userSections;
    public IReadOnlyList<int[]> UserOptions => _userOptions;
    public Guideline? Guide => _guideline;
    private Polyline Poly => _path?.Poly ?? EmptyPoly;
    private static readonly Polyline EmptyPoly = new();

    public override bool IsOptionActive(int index) => index >= 0 && index < _active.Length && _active[index] != null;

    protected override void Awake()
    {
        _buttons = new StepButtons(optionPressed: OptionOn, optionReleased: OptionOff);
        _restart = () => _currentPosition = Poly.StartPosition;
    }

    protected override void OnCloned(Component original) => _buttons = null;

    public override void Init(bool preview)
    {
        CreateDisplay(DisplayName);
        var opts = Options;
        _active = new Sprinkles?[opts.Length];
        _inactive = new Sprinkles?[opts.Length];
        var paths = CollectPaths();
        _path = paths.Length > 0 ? paths[0] : null;
        _path?.Init(Transform);
        _currentPosition = Poly.StartPosition;
        _animationType = physicsEnabled ? AnimationType.Physics : AnimationType.Simulate;
        if (preview)
        {
            BeginOptions();
            _path?.ShowPreview(opts, Play);
            return;
        }
        _guideline = NewGuide(Poly);
        // Pieces are made while the level loads: enough for the held option's whole run.
        bool placed = (Surface?.Radius ?? 0) > 0;
        int pieces = 0;
        foreach (var o in opts)
        {
            if (o.spacing <= 0) continue;
            int n = o.count * ((int)(Poly.Length / o.spacing) + 2);
            o.Prewarm(n, placed);
            pieces += n;
        }
        ReservePileContacts(pieces);
        PrepareBottleFills();
    }

    public override void Begin()
    {
        _guideline?.GameObject.SetActive(true);
        BeginOptions();
        var opts = Options;
        Array.Clear(_active);
        Array.Clear(_inactive);
        _activeCount = 0;
        _userSections.Clear();
        _userOptions.Clear();
        Finished = false;
        _currentPosition = Poly.StartPosition;
        opts[0].Begin(Poly, _currentPosition, _animationType, false);
        opts[0].ShowCharacter(_currentPosition.Pos, SprinkleManual.ShakerHeight);
        opts[0].ShowBottle(Skin, 0);
        _inactive[0] = opts[0];
        CheckKeepGoing();
        var gp = Play;
        if (gp == null) return;
        _buttons?.Listen(gp);
        gp.ShowAutoOptions(opts);
    }

    /// <summary>Options still held at the end of the surface's previous automatic step carry on here: the shaker
    /// waits at the end for a moment, then runs from the start.</summary>
    private void CheckKeepGoing()
    {
        if (Surface?.Previous is not SprinkleAuto prev || prev == this || prev.OptionCount != OptionCount) return;
        bool any = false;
        for (int i = 0; i < OptionCount; i++)
            if (prev.IsOptionActive(i)) { OptionOn(i); any = true; }
        if (!any) return;
        _currentPosition = Poly.LastPosition;
        _restartCall = Tween.DelayedCall(KeepGoingDelay, _restart!, realtime: true).SetLink(GameObject);
    }

    /// <summary>An option button went down: its shaker joins and strews from where the run is.</summary>
    public void OptionOn(int index)
    {
        var opts = Options;
        if (index < 0 || index >= opts.Length || _active[index] != null) return;
        // Pressed while carried options wait at the end: the run starts over now, as it was about to, instead
        // of this option starting at the end and the step ending with nothing strewn.
        if (_restartCall.IsActive())
        {
            _restartCall.Kill();
            _restartCall = default;
            _restart!();
        }
        for (int i = 0; i < _inactive.Length; i++)
        {
            _inactive[i]?.HideCharacter();
            _inactive[i] = null;
        }
        _activeCount++;
        var o = opts[index];
        _active[index] = o;
        o.Begin(Poly, _currentPosition, _animationType, false);
        o.ShowCharacter(_currentPosition.Pos, SprinkleManual.ShakerHeight);
        if (_activeCount == 1) o.ShowBottle(Skin, 0);
        o.Press(_activeCount == 1, true);
        SaveSectionData();
    }

    /// <summary>An option button came up: the last one held stays in view at rest, the others leave.</summary>
    public void OptionOff(int index)
    {
        if (index < 0 || index >= _active.Length || _active[index] is not { } o) return;
        _activeCount--;
        if (_activeCount == 0)
        {
            o.Release(true);
            _inactive[index] = o;
        }
        else o.HideCharacter();
        _active[index] = null;
    }

    public override void DoFrame()
    {
        if (Finished || _activeCount == 0 || _currentPosition.Offset >= Poly.Length) return;
        _currentPosition = Poly.Advance(Config.DrawSpeed * Time.SmoothDeltaTime, _currentPosition);
        foreach (var o in _active)
        {
            if (o == null) continue;
            VibrateLight();
            o.MoveTo(_currentPosition);
            o.UpdateCharacterPosition(_currentPosition.Pos);
        }
        if (_currentPosition.Offset >= Poly.Length)
        {
            Utils.Instance?.VibrateMedium();
            Finish();
        }
    }

    public void Finish()
    {
        _guideline?.GameObject.SetActive(false);
        foreach (var o in Options)
        {
            o.HideCharacter();
            o.OnStepEnded();
        }
        Finished = true;
        _buttons?.Leave();
    }

    private void SaveSectionData()
    {
        _userSections.Add(_currentPosition.Offset);
        int n = 0;
        foreach (var a in _active) if (a != null) n++;
        var held = new int[n];
        int k = 0;
        for (int i = 0; i < _active.Length; i++) if (_active[i] != null) held[k++] = i;
        _userOptions.Add(held);
    }

    /// <summary>The options the design expects at a path offset: the first section's up to 0.8 in, else the last
    /// section starting at or before it.</summary>
    public int[] GetOptions(float position)
    {
        var sections = _path?.Sections ?? Array.Empty<SprinklesSection>();
        if (sections.Length == 0) return Array.Empty<int>();
        if (position <= FirstSectionReach) return sections[0].options;
        for (int i = sections.Length - 1; i >= 0; i--)
            if (sections[i].Start.Offset <= position) return sections[i].options;
        return sections[0].options;
    }

    /// <summary>The held options, sampled every 0.3 along each recorded stretch, against the design's.</summary>
    public override float GetScore()
    {
        SaveSectionData();
        return Score(_userSections, _userOptions, _currentPosition.Offset, GetOptions);
    }

    /// <summary>
    /// The match of recorded held sets against the expected ones: each stretch between two records is sampled
    /// (its length ÷ 0.3, rounded half to even, samples) and each sample weighs 0.3 ÷ the distance run. A run
    /// that never moved scores nothing.
    /// </summary>
    public static float Score(IReadOnlyList<float> sections, IReadOnlyList<int[]> held, float distance, Func<float, int[]> expected)
    {
        if (!(distance > 0)) return 0f;
        float w = SampleStep / distance, sum = 0;
        for (int r = 0; r + 1 < sections.Count && r < held.Count; r++)
        {
            float a = sections[r], b = sections[r + 1];
            int n = (int)MathF.Round((b - a) / SampleStep, MidpointRounding.ToEven);
            for (int i = 0; i < n; i++)
            {
                float p = a + Math.Clamp(i / (float)n, 0, 1) * (b - a);
                sum += w * CalculateMatch(held[r], expected(p));
            }
        }
        return MathF.Min(sum, 1f);
    }

    public override bool IsOptionCorrect(int index)
    {
        var s = _path?.Sections;
        return s is { Length: > 0 } && s[0].options.Length > 0 && s[0].options[0] == index;
    }

    public override void CompleteFX(Action action) => action();
}
