using System.Numerics;
using Engine;
using Engine.Input;

namespace Pavo;

/// <summary>
/// Manual piping: the player holds a finger down and drags; the bag runs along the designer's path at a speed
/// set by the finger's movement, and the cream grows behind it. Choosing another colour starts a new segment
/// where the bag is. The step ends at the end of the path and scores how well the colours chosen along the
/// way match the design.
/// </summary>
[LevelComponent]
public class StrokeManual : PipingStep
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.StrokeManual;

    public const float VibrateRate = 0.2f;
    public const int StrokeTutorialIndex = 4;

    // ---- level data ----
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)] public ColorOption[] options = { new() };
    /// <summary>Finishes by itself after this many frames of play when above 0 (tests and the play bot).</summary>
    [Authored(Min = 0)] public int frames;
    /// <summary>A fixed score when 0 or more (tests); below 0 the piped work is measured.</summary>
    [Authored(Min = -1, Max = 1)] public float score = -1f;

    private Guideline? _guidelineExtend;
    private float _delay;
    private Vector2 _touchPos;
    private bool _touched, _canKeepGoing, _tutorialVisible, _vfxPositiveActivated, _instancetiateGuideline;
    private float _vibrateTime = float.NegativeInfinity;
    private float _strokeLengthFactor, _maxSwipeLength, _frameTime;
    private int _iSelected;
    private int _frame;
    private StepButtons? _buttons;

    public ColorOption[] Options => options;
    public int ClearCount { get; private set; }
    public float Delay => _delay;
    public bool Touched => _touched;
    public float StrokeLengthFactor => _strokeLengthFactor;
    public float MaxSwipeLength => _maxSwipeLength;
    public float FrameRate => _frameTime;
    public Guideline? GuideExtend => _guidelineExtend;

    /// <summary>The correct colour is highlighted for beginners (levels up to 6, but not level 3).</summary>
    public static bool CorrectOptionHightlight => Profile.Instance is { } p && p.Level <= 6 && p.Level != 3;

    public override int OptionCount => options.Length;
    public override int SelectedIndex => _iSelected;
    public override bool IsOptionActive(int index) => index == _iSelected;

    protected override void Awake()
    {
        _buttons = new StepButtons(optionPressed: OptionOn, undoPressed: Undo, optionPicturesRendered: OptionsSetup);
    }

    protected override void OnCloned(Component original) => _buttons = null;

    public override void Init(bool preview)
    {
        CreateDisplay(DisplayName);
        InitPath();
        if (preview)
        {
            foreach (var section in sections)
            {
                var option = OptionAt(section.colors.Length > 0 ? section.colors[0] : 0);
                var s = NewStroke(section.Start, option?.colors ?? Array.Empty<Color>(), option?.GradientTexture());
                s.ShowPreview(section.Length);
            }
            Play?.SetStrokePreview(this);
            return;
        }
        _guideline = NewGuide();
        PrepareStrokeMeshes();
    }

    public override void Begin()
    {
        var gp = Play;
        var bag = Bag;
        _frame = 0;
        gp?.HideUndoButton();
        TutorialSign.Instance?.StartTutorial();
        if (_guideline != null)
        {
            _guideline.Sections.Clear();
            float scroll = Poly.Length * 0.5f + 1f;
            foreach (var section in sections)
            {
                var gs = new GuideLineSection { Length = Poly.Length > 0 ? section.Length / Poly.Length * scroll : 0 };
                foreach (int i in section.colors)
                    if (OptionAt(i) is { } o) gs.Colors.AddRange(o.colors);
                _guideline.Sections.Add(gs);
            }
            var first = _guideline.Sections.Count > 0 ? _guideline.Sections[0] : null;
            if (first != null && first.Colors.Count > 1)
            {
                // The second colour's dashes; shown again on every begin (an undo hides them with the rest).
                if (!_instancetiateGuideline)
                {
                    _instancetiateGuideline = true;
                    _guidelineExtend = NewGuide();
                    _guidelineExtend.T = 0.5f;
                    _guidelineExtend.Transform.LocalPosition = Vector3.Zero;
                }
                _guidelineExtend?.SetColor(first.Colors[1]);
                _guidelineExtend?.GameObject.SetActive(true);
            }
            _guideline.GameObject.SetActive(true);
        }
        _currentPosition = Poly.StartPosition;
        _stroke = null;
        _canKeepGoing = CanKeepGoing();
        _buttons?.Listen(gp);

        int index = bag?.IndexOption ?? -1;
        if (index >= 0 && index < options.Length && !MatchesFirstSection(options[index])) _delay = Config.DELAY_TIME;
        if (index < 0 || index >= options.Length) index = 0;
        var color = options.Length > 0 ? options[index].FirstColor() : Color.White;
        bag?.Begin((Display ?? GameObject).Transform, _currentPosition.Pos, color, Radius, _canKeepGoing);

        // The bar selects the step's option as it shows; make that the bag's option, not the last step's.
        if (_stroke == null) _iSelected = index;
        gp?.ShowStrokeManualOptions(options);
        OptionOn(index);
        if (gp is { CameraFlowEnable: true }) Context.Camera?.ZoomIn();
        OptionsSetup();
        bag?.Rotate();

        var profile = Profile.Instance;
        var layerSurface = Surface;
        if (gp != null && profile != null && profile.VipLevel >= 2 && profile.Level == 3 && (Config.Instance?.StrokeManualEnabled ?? false)
            && !profile.StrokeManualSelectOptionTutorialActived && layerSurface != null)
        {
            if (layerSurface.StepIndex == 1)
            {
                gp.TutorialStrokeOption(1);
                bag?.Release(false);
                _touched = _canKeepGoing = false;
                _delay = 0;
                profile.StrokeManualSelectOptionTutorialActived = true;
            }
            else if (layerSurface.StepIndex == 0)
            {
                gp.ShowOnlyOneOption();
            }
        }
        if (gp != null && CorrectOptionHightlight)
        {
            int correct = LowestCorrect();
            if (correct >= 0 && correct != _iSelected) gp.ShowCorrectStrokeManualOptionFx(correct);
        }
    }

    private void OptionsSetup()
    {
        var gp = Play;
        if (gp == null) return;
        gp.SetCurrentTutorial(StrokeTutorialIndex);
        gp.ActiveTutorial();
        _tutorialVisible = true;
    }

    /// <summary>A colour button was pressed.</summary>
    public void OptionOn(int index)
    {
        if (index < 0 || index >= options.Length) return;
        var gp = Play;
        // Any colour pressed ends the colour tutorial: a wrong one (a number key gets past the mask) left the mask
        // over the bar and the cake, and no other colour could be pressed.
        gp?.focusTutorial?.SetActive(false);
        if (IsOptionCorrect(index) && gp != null && CorrectOptionHightlight) gp.HideCorrectStrokeManualOptionFx();
        StopAllCoroutines();
        if (gp != null) gp.HideTutorial();
        if (index != _iSelected)
        {
            _stroke = null;
            _iSelected = index;
        }
        if (_stroke == null) CreateNewStroke();
        RefreshTool();
        if (Bag is { } bag) bag.IndexOption = index;
    }

    private void CreateNewStroke()
    {
        var option = options[_iSelected];
        _stroke = NewStroke(_currentPosition, option.colors, option.GradientTexture());
        _stroke.OverGuideline();
        RecordSegment(new[] { _iSelected });
        _strokes.Add(_stroke);
    }

    public override void RefreshTool()
    {
        if (_iSelected < 0 || _iSelected >= options.Length) return;
        Bag?.SetColor(options[_iSelected].FirstColor(), _stroke == null);
    }

    public override void DoFrame()
    {
        if (frames > 0)
        {
            if (++_frame >= frames) Finished = true;
            return;
        }
        var input = Runtime.Current.Input;
        bool hasTouch = input.TouchCount > 0;
        var touch = hasTouch ? input.GetTouch(0) : default;
        var bag = Bag;
        if ((hasTouch && touch.Phase == TouchPhase.Began) || _canKeepGoing)
        {
            Play?.EndTutorialSign();
            if (!Utils.NonUIHold()) return;
            bag?.Press();
            _touchPos = touch.Position;
            _touched = true;
            _canKeepGoing = false;
            var gp = Play;
            if (_tutorialVisible && gp?.Tutorial != null)
            {
                gp.HideTutorial();
                _tutorialVisible = false;
                var seen = Profile.Instance?.TutorialActived;
                if (seen != null && StrokeTutorialIndex < seen.Length) seen[StrokeTutorialIndex] = true;
            }
        }
        if (hasTouch && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _touched = false;
            bag?.Release(true);
            _delay = 0;
            return;
        }
        if (!_touched) return;

        float swipe = 0;
        var d = touch.Position - _touchPos;
        if (d.LengthSquared() > 0)
        {
            _touchPos = touch.Position;
            swipe = MathF.Sqrt(d.X * d.X + 1.2f * d.Y * (1.2f * d.Y)) * 4f / Math.Max(1, Screen.Width);
        }
        if ((Profile.Instance?.Level ?? 0) != 2) Play?.ShowUndoButton();
        if ((bag?.Moving ?? false) || _currentPosition.Offset > Poly.Length) return;
        float dt = Time.DeltaTime;
        _delay -= dt;
        if (_delay > 0) return;
        if (_stroke == null)
        {
            if (bag != null && !bag.Ready) return;
            CreateNewStroke();
        }
        _strokeLengthFactor = LengthFactor(Poly.Length);
        _frameTime = dt > 0 ? 1f / dt : 0f;
        _maxSwipeLength = MaxAdvance(swipe, _frameTime);
        Advance(MathF.Min(swipe * _strokeLengthFactor * Config.DRAW_SPEED_MULTIPLY, _maxSwipeLength));

        float now = Time.RealtimeSinceStartup;
        if (now - _vibrateTime > VibrateRate)
        {
            Utils.Instance?.VibrateMedium();
            _vibrateTime = now;
        }
        if (!_vfxPositiveActivated && IsOptionCorrect(_iSelected))
        {
            bool alreadyPraised = Surface?.Previous is StrokeManual prev && prev != this && prev.IsOptionCorrect(_iSelected);
            if (!alreadyPraised) Play?.PlayPositiveFX();
            _vfxPositiveActivated = true;
        }
    }

    /// <summary>The path length clamped to the stroke speed bounds.</summary>
    public static float LengthFactor(float length) => Math.Clamp(length, Config.MIN_LENGTH_FACTOR, Config.MAX_LENGTH_FACTOR);

    /// <summary>Largest advance this frame: the fast cap for fast swipes, else the slow one.</summary>
    public static float MaxAdvance(float swipe, float fps) =>
        fps <= 0 ? 0 : swipe > Config.DRAW_SPEED_POINT / fps ? Config.MAX_DRAW_SPEED_2 / fps : Config.MAX_DRAW_SPEED_1 / fps;

    protected override int[] HeldOptions() => new[] { _iSelected };

    protected override void Finish()
    {
        base.Finish();
        _guidelineExtend?.GameObject.SetActive(false);
        Context.Camera?.ZoomOut();
        _buttons?.Leave();
        if (Play is not { } gp) return;
        if (CorrectOptionHightlight) gp.HideCorrectStrokeManualOptionFx();
    }

    /// <summary>Two manual piping steps in a row with the same options: the second pipes on at once in the same colour.</summary>
    private bool CanKeepGoing()
    {
        if (Surface?.Previous is not StrokeManual prev || prev == this || prev.OptionCount != OptionCount) return false;
        OptionOn(Bag?.IndexOption ?? 0);
        if (_stroke == null) CreateNewStroke();
        return true;
    }

    public override void CompleteFX(Action action)
    {
        var bag = Context.Bag ?? Bag;
        if (bag == null) action();
        else bag.CompleteFX(action);
    }

    /// <summary>The surface's undo: every segment goes and the step can be piped again. The undone attempt no
    /// longer counts towards the score.</summary>
    public virtual void Clear()
    {
        ClearCount++;
        _frame = 0;
        Finished = false;
        DestroyStrokes();
        _userSections.Clear();
        _userOptions.Clear();
        _vfxPositiveActivated = false;
        _guideline?.GameObject.SetActive(false);
        _guidelineExtend?.GameObject.SetActive(false);
    }

    public override float GetScore()
    {
        if (score >= 0) return score;
        return Math.Clamp(SegmentMatch() / 0.99f, 0f, 1f);
    }

    private ColorOption? OptionAt(int i) => i >= 0 && i < options.Length ? options[i] : null;

    private int LowestCorrect()
    {
        for (int i = 0; i < options.Length; i++) if (IsOptionCorrect(i)) return i;
        return -1;
    }

    /// <summary>The option is what the first section asks for: as many named options as it has colours, and
    /// every colour of every named option among its colours.</summary>
    private bool MatchesFirstSection(ColorOption option)
    {
        if (sections.Length == 0) return true;
        var named = sections[0].colors;
        if (named.Length == 0 || option.colors.Length == 0 || named.Length != option.colors.Length) return false;
        foreach (int i in named)
        {
            if (OptionAt(i) is not { } o) return false;
            foreach (var c in o.colors)
                if (Array.FindIndex(option.colors, x => PastryBag.ColorDistanceSquared(x, c) < 1e-10f) < 0) return false;
        }
        return true;
    }
}
