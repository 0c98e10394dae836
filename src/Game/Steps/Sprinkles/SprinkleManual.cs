using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Pavo;

/// <summary>
/// Manual sprinkles: the player drags the shaker over the cake. Touching lowers it and tips it to pour; once it
/// pours, moving strews pieces along the finger's trail; lifting raises it. The design marks target paths whose
/// sections list the options that belong there; the score compares how many pieces of each option were strewn
/// with how many the paths ask for. A magnet may pull the shaker toward the chosen option's path.
/// </summary>
[LevelComponent]
public class SprinkleManual : SprinkleStep, IBonusStep
{
    public const string DisplayName = "Display of manual sprinkles";
    public const float TrailStep = 0.05f;
    public const float ShakerHeight = 1.2f;
    public const int OptionsTutorial = 2;

    [Authored] public bool bonus;
    [Authored(Min = -1, Max = Gameplay.OptionButtonCount - 1)] public int optionAds = -1;

    private SprinklePath[] _paths = Array.Empty<SprinklePath>();
    private readonly List<Guideline> _guides = new();
    private int _iSelected;
    private Vector2 _currentPosition, _touchPos;
    private bool _pressed, _touched, _finished;
    private readonly Polyline _poly = new();
    private const int TrailCapacity = 4096;
    private Polyline _correctPoly = new();
    private int _correctPathIndex = -1;
    private int[] _solutions = Array.Empty<int>();
    private float _score;
    public float totalDistance;
    private readonly List<Vector3> _pointsToCountProgress = new(64);
    private float _magnetRadius, _magnetLerp;
    private int _clearRadius = 1;
    private Vector2 _closestPoint;
    private StepButtons? _buttons;

    public bool IsBonus => bonus;
    public IReadOnlyList<SprinklePath> Paths => _paths;
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.SprinkleManual;
    public override int SelectedIndex => _iSelected;
    public override bool IsOptionActive(int index) => index == _iSelected;
    public Vector2 CurrentPosition => _currentPosition;
    public Polyline Trail => _poly;
    public Polyline CorrectPoly => _correctPoly;
    public int CorrectPathIndex => _correctPathIndex;
    public IReadOnlyList<int> Solutions => _solutions;
    public bool Pressed => _pressed;
    public bool Touched => _touched;
    public float MagnetRadius => _magnetRadius;
    public float MagnetLerp => _magnetLerp;
    public int ClearRadius => _clearRadius;

    private bool FreeStyle => GetComponentInParent<Level>(true)?.style == LevelStyle.FreeStyle;

    protected override void Awake()
    {
        _buttons = new StepButtons(optionSelected: OnOptionSelected, completePressed: Finish, optionPicturesRendered: OptionsSetup);
    }

    protected override void OnCloned(Component original) => _buttons = null;

    public override void Init(bool preview)
    {
        CreateDisplay(DisplayName);
        _paths = CollectPaths();
        foreach (var p in _paths) p.Init(Transform);
        RefreshCorrectPoly();
        var opts = Options;
        if (!preview)
        {
            _animationType = physicsEnabled ? AnimationType.Physics : AnimationType.Simulate;
            _solutions = ExpectedCounts(_paths, opts);
            // Pieces are made while the level loads: a strew then only takes them from the pool.
            bool placed = (Surface?.Radius ?? 0) > 0;
            int pieces = 0;
            for (int i = 0; i < opts.Length; i++)
            {
                int made = _solutions[i] + _solutions[i] / 4 + 3 * opts[i].count;
                opts[i].Prewarm(made, placed);
                pieces += made;
            }
            ReservePileContacts(pieces);
            // The finger's trail: room for a long session of shaking, made now rather than doubled while it grows.
            _poly.Points.EnsureCapacity(TrailCapacity);
            _guides.Clear();
            foreach (var p in _paths) _guides.Add(NewGuide(p.Poly));
            PrepareBottleFills();
        }
        else
        {
            BeginOptions();
            foreach (var p in _paths) p.ShowPreview(opts, Play);
        }
        Play?.SetSprinklePreview(opts);
        int n = Math.Max(1, _correctPoly.Count);
        _clearRadius = _correctPoly.Length > 0 ? Math.Max(1, (int)MathF.Floor(0.2f / (_correctPoly.Length / n))) : 1;
    }

    /// <summary>How many pieces of each option the design asks for: per section naming it, its count for every
    /// whole spacing of the section's length.</summary>
    public static int[] ExpectedCounts(IReadOnlyList<SprinklePath> paths, IReadOnlyList<Sprinkles> options)
    {
        var solutions = new int[options.Count];
        foreach (var path in paths)
            foreach (var section in path.Sections)
                foreach (int j in section.options)
                    if (j >= 0 && j < options.Count && options[j].spacing > 0)
                        solutions[j] += options[j].count * (int)(section.Length / options[j].spacing);
        return solutions;
    }

    private void RefreshCorrectPoly()
    {
        _correctPoly = new Polyline();
        for (int i = 0; i < _paths.Length; i++)
        {
            var s = _paths[i].Sections;
            if (s.Length > 0 && s[0].options.Length > 0 && s[0].options[0] == _iSelected)
            {
                _correctPoly = _paths[i].Poly;
                _correctPathIndex = i;
                break;
            }
        }
    }

    public override void Begin()
    {
        var gp = Play;
        gp?.HideUndoButton();
        gp?.HideCompleteButton();
        BeginOptions();
        _iSelected = 0;
        _currentPosition = Vector2.Zero;
        _pressed = _touched = _finished = false;
        Finished = false;
        RefreshCorrectPoly();
        var opts = Options;
        var first = _paths.Length > 0 ? _paths[0].Poly : _poly;
        opts[0].Begin(first, first.StartPosition, _animationType, false);
        opts[0].ShowCharacter(_currentPosition, ShakerHeight);
        opts[0].ShowPointer(gp?.pointer);
        opts[0].ShowBottle(Skin, 0);
        if (gp != null)
        {
            _buttons?.Listen(gp);
            gp.ShowManualOptions(opts, optionAds);
        }
        TutorialSign.Instance?.StartTutorial();
        foreach (var g in _guides) g.GameObject.SetActive(true);
        if (FreeStyle)
        {
            gp?.ShowLevelFreeProgress();
            totalDistance = 0;
            _pointsToCountProgress.Clear();
        }
    }

    private void OptionsSetup()
    {
        Play?.SetCurrentTutorial(OptionsTutorial);
        // The card's button picture and hand go onto the sprinkle to pick.
        Play?.SetupTutorial(false);
        Play?.ActiveTutorial();
    }

    public override void DoFrame()
    {
        if (Finished) return;
        if (_finished)
        {
            Finished = true;
            return;
        }
        if (FreeStyle) UpdateFreeProgress();
        var input = Runtime.Current.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        var opts = Options;
        var option = opts[Math.Clamp(_iSelected, 0, opts.Length - 1)];
        var skin = Skin;
        var marker = Marker;
        switch (touch.Phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _touched = false;
                if (_pressed)
                {
                    _pressed = false;
                    Play?.ShowCompleteButton();
                }
                option.Release(true);
                marker?.Release();
                skin?.Release();
                return;
            case TouchPhase.Began:
                if (input.IsOverInterface(touch.Position)) return;
                option.Press(true, true);
                marker?.Press(Config.SprinkleDelay);
                skin?.Press(Config.SprinkleDelay);
                _touchPos = touch.Position;
                _touched = true;
                return;
        }
        if (!_touched) return;
        Drag(option, touch.Position, skin);
    }

    /// <summary>A move of the held finger: the shaker follows its motion, and strews once it pours.</summary>
    private void Drag(Sprinkles option, Vector2 touchPosition, Bottle? skin)
    {
        var delta = touchPosition - _touchPos;
        float m = 0;
        if (delta.LengthSquared() > 0)
        {
            _touchPos = touchPosition;
            var v = new Vector2(delta.X, 1.2f * delta.Y);
            m = v.Length() * 4f / Math.Max(1, Screen.Width);
            _currentPosition += v / v.Length() * m * Config.SWIPE_SPEED;
            option.UpdateCharacterPosition(_currentPosition);
            AimMarker();
        }
        Play?.ShowUndoButton();
        Play?.EndTutorialSign();
        if (_pressed)
        {
            if (_poly.Count > 0 && Vector2.Distance(_currentPosition, _poly.Points[^1]) < TrailStep) return;
            ApplyMagnet(m);
            _poly.AddPoint(new Vector3(_currentPosition, 0));
            VibrateLight();
            if (_poly.Count >= 2) option.MoveTo(_poly.LastPosition);
            if (!option.PositiveVfxActivated && IsOptionCorrect(_iSelected))
            {
                option.PositiveVfxActivated = true;
                Play?.PlayPositiveFX();
            }
            return;
        }
        if (skin != null && !skin.Ready) return;
        _pressed = true;
        _poly.Clear();
        _poly.AddPoint(new Vector3(_currentPosition, 0));
        option.Begin(_poly, _poly.StartPosition, _animationType, true);
    }

    // The marker shows only while the shaker is over the cake.
    private void AimMarker()
    {
        var pointer = Play?.pointer;
        if (pointer == null) return;
        if (Physics.SphereCast(pointer.Transform.Position, 0.2f, -Vector3.UnitY, out var hit, float.PositiveInfinity, SprinkleObject.LandingMask))
            pointer.SetActive(SprinkleLanding.IsCake(hit.Collider));
    }

    /// <summary>Pulls the shaker toward the chosen option's path when that path has a magnet; the stretch the
    /// shaker covers is used up, so the pull moves on to what is not covered yet.</summary>
    public void ApplyMagnet(float m)
    {
        if (_correctPathIndex < 0 || _correctPathIndex >= _paths.Length || !_paths[_correctPathIndex].magnet) return;
        if (!(Config.Instance?.MagnetEnable ?? true)) return;
        var c = Nearest(_correctPoly, _currentPosition);
        _closestPoint = c;
        var pulled = Pull(_currentPosition, c, m, out _magnetRadius, out _magnetLerp);
        if (_magnetRadius < Config.CORRECT_RADIUS) Consume(c);
        _currentPosition = pulled;
    }

    /// <summary>Where the magnet puts a shaker at <paramref name="position"/> whose nearest path point is
    /// <paramref name="nearest"/>, moved by <paramref name="m"/> this frame, with the tuned magnet values: inside
    /// the radius it is drawn toward the point, less the nearer it already is and the faster the finger moves.</summary>
    public static Vector2 Pull(Vector2 position, Vector2 nearest, float m, out float radius, out float lerp)
    {
        radius = Vector2.Distance(position, nearest);
        lerp = radius < Config.MAGNET_RADIUS ? radius / Config.MAGNET_RADIUS + m * Config.LOSE_CONTROL_FORCE : 1f;
        float t = Math.Clamp(Config.MAGNET_FORCE * (1 - Math.Clamp(lerp, 0, 1)), 0, 1);
        return Vector2.Lerp(position, nearest, t);
    }

    /// <summary>The point of <paramref name="poly"/> nearest to <paramref name="p"/> (the first of equals);
    /// (9, 9) for an empty polyline.</summary>
    public static Vector2 Nearest(Polyline poly, Vector2 p)
    {
        if (poly.Count == 0) return new Vector2(9, 9);
        var pts = poly.PointSpan;
        float best = 10f;
        var c = pts[0];
        for (int i = 0; i < pts.Length; i++)
        {
            float d = Vector2.Distance(pts[i], p);
            if (d < best) { best = d; c = pts[i]; }
        }
        return c;
    }

    private void Consume(Vector2 c)
    {
        var points = _correctPoly.Points;
        if (2 * _clearRadius >= points.Count)
        {
            _correctPoly.Clear();
            return;
        }
        int i = points.IndexOf(c);
        if (i < 0) return;
        int s = Math.Max(0, i - _clearRadius);
        points.RemoveRange(s, Math.Min(2 * _clearRadius, points.Count - s));
        // The polyline's length follows its points (measured in place: a copy each time allocated in play).
        _correctPoly.Remeasure();
    }

    private void UpdateFreeProgress()
    {
        var config = Play?.bigDecorConfig;
        var skin = Skin;
        if (config == null || skin == null || totalDistance >= config.maxTotalDistance) return;
        var p = skin.Transform.Position;
        float d = _pointsToCountProgress.Count == 0 ? float.PositiveInfinity : Vector3.Distance(p, _pointsToCountProgress[^1]);
        if (d > config.minDistance)
        {
            if (float.IsFinite(d)) totalDistance += d;
            _pointsToCountProgress.Add(p);
        }
        Play?.SetFillAmountFreeProgress(config.maxTotalDistance > 0 ? Math.Clamp(totalDistance / config.maxTotalDistance, 0, 1) : 1);
    }

    public override void OnOptionSelected(int index)
    {
        var opts = Options;
        if (index < 0 || index >= opts.Length) return;
        if (_iSelected >= 0 && _iSelected < opts.Length && _iSelected != index) opts[_iSelected].HideCharacter();
        Play?.HideTutorial();
        _iSelected = index;
        _pressed = false;
        RefreshTool();
        RefreshCorrectPoly();
    }

    public override void RefreshTool()
    {
        var opts = Options;
        if (_iSelected < 0 || _iSelected >= opts.Length) return;
        var o = opts[_iSelected];
        o.ShowCharacter(_currentPosition, ShakerHeight);
        o.ShowBottle(Skin, 0);
        o.ShowPointer(Play?.pointer);
    }

    public override bool IsOptionCorrect(int index)
    {
        foreach (var p in _paths)
            foreach (var s in p.Sections)
                if (Array.IndexOf(s.options, index) >= 0) return true;
        return false;
    }

    public override void Undo()
    {
        foreach (var o in Options) o.Clear();
        Begin();
    }

    /// <summary>The complete button: refused while pieces are still falling; otherwise the step ends on the
    /// next frame with its score.</summary>
    public void Finish()
    {
        var opts = Options;
        foreach (var o in opts) if (o.Falling) return;
        var gp = Play;
        gp?.HideCompleteButton();
        gp?.HideOptionsUI();
        Utils.Instance?.VibrateMedium();
        _finished = true;
        foreach (var o in opts) o.OnStepEnded();
        foreach (var g in _guides) g.GameObject.SetActive(false);
        var amounts = new int[opts.Length];
        for (int i = 0; i < opts.Length; i++) amounts[i] = opts[i].Amount;
        _score = Score(_solutions, amounts);
        _buttons?.Leave();
        if (FreeStyle)
        {
            gp?.HideLevelFreeProgress();
            totalDistance = 0;
            _pointsToCountProgress.Clear();
        }
    }

    /// <summary>
    /// How close the strewn counts are to the expected ones: with E the expected total and D the summed
    /// differences, max(0, E − D) / E / 0.9, capped to 1 (within a tenth of E is perfect). A design that expects
    /// nothing scores 1 when nothing was strewn and 0 otherwise.
    /// </summary>
    public static float Score(IReadOnlyList<int> expected, IReadOnlyList<int> strewn)
    {
        long e = 0, d = 0;
        for (int i = 0; i < expected.Count; i++)
        {
            int got = i < strewn.Count ? strewn[i] : 0;
            e += expected[i];
            d += Math.Abs(expected[i] - got);
        }
        if (e == 0) return d == 0 ? 1f : 0f;
        return Math.Clamp(Math.Max(0, e - d) / (float)e / 0.9f, 0f, 1f);
    }

    public override float GetScore() => FreeStyle ? 1f : _score;
}
