using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The big-decoration step: the player picks a topper and slides it over the cake top with the finger, 0.05 units
/// per frame of a drag whatever the finger's speed, kept on the top by a walkable area of its size; the complete
/// button drops it into place. Half the score is for the expected topper, half for the distance d to its place:
/// min(0.5 / d, 1), so anywhere within 0.5 units (d = 0 included) scores the full half.
/// <para>The step works in its display's frame: x and z across the cake top, +y up.</para>
/// </summary>
[LevelComponent]
public class BigDecorManual : DecorationStep
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.BigDecorManual;

    public const string DisplayName = "Display of BigDecor";
    public const float StepLength = 0.05f;
    public const float FullMarksWithin = 0.5f;
    /// <summary>How far inside the rim the topper's centre must stay.</summary>
    public const float RimMargin = 0.7f;

    // ---- level data ----
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)]
    public List<BigDecor> options = new() { new() };
    [Authored(Min = 0, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int correctIndex;
    /// <summary>Where the topper belongs, (x, z) on the top, and its turn about the vertical in degrees.</summary>
    [Authored] public Vector2 correctPos;
    [Authored(Min = -360, Max = 360)] public float correctAngle;
    /// <summary>Where the dragged topper starts, (x, z) on the top.</summary>
    [Authored] public Vector2 instantiatePos = new(0, 1.2f);
    /// <summary>Radius of the top the topper may move over (the tier's radius; 2.5 for a tier of 5).</summary>
    [Authored(Min = 0.5, Max = 10)] public float topRadius = 2.5f;

    // ---- run time ----
    public int iSelected;
    public Transform? _correctPos, _instantiatePos;
    public GameObject? _gameObjPreview;
    public GameObject? placed;
    public Vector2 _touchPos;
    public bool _touched;
    public Vector3 posToScore;
    private NavAgent? _agent;
    private NavArea? _area;
    private bool _placed;
    private StepButtons? _buttons;

    public override int OptionCount => options.Count;
    public override int SelectedIndex => iSelected;
    public override bool IsOptionActive(int index) => index == iSelected;
    public override bool IsOptionCorrect(int index) => index == correctIndex;
    public GameObject? Preview => _gameObjPreview;
    public NavArea? Area => _area;

    protected override void Awake()
    {
        _buttons = new StepButtons(optionSelected: OnOptionSelected, completePressed: Finish, navigationAreaNeeded: BuildArea);
    }

    protected override void OnCloned(Component original) => _buttons = null;

    public override void Init(bool preview)
    {
        var display = CreateDisplay(DisplayName);
        if (Surface != null && Surface.Radius <= 0) display.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        var target = new GameObject("CorrectPos", display.Transform);
        target.Transform.LocalPosition = new Vector3(correctPos.X, 0, correctPos.Y);
        target.Transform.LocalEulerAngles = new Vector3(0, correctAngle, 0);
        _correctPos = target.Transform;
        var start = new GameObject("InstantiatePos", display.Transform);
        start.Transform.LocalPosition = new Vector3(instantiatePos.X, 0, instantiatePos.Y);
        _instantiatePos = start.Transform;
        if (!preview) return;
        var model = options[Math.Clamp(correctIndex, 0, options.Count - 1)].Model(target.Transform);
        model.SetLayerRecursively(Gameplay.LayerPreview);
    }

    public override void Begin()
    {
        Finished = false;
        _placed = false;
        TutorialSign.Instance?.StartTutorial();
        var gp = Play;
        _buttons?.Listen(gp);
        gp?.ShowBigDecorManualOptions(options);
        gp?.HideCompleteButton();
        if (_area == null) BuildArea();
        MakePreview();
        if (Context.Camera != null) Context.Camera.toolX = 0;
    }

    /// <summary>The walkable area: the top, shrunk by the margin, at the top's height.</summary>
    public void BuildArea()
    {
        if (Display == null) return;
        var c = Display.Transform.Position;
        _area = NavArea.FromCircle(new Vector2(c.X, c.Z), MathF.Max(0.2f, topRadius - RimMargin), c.Y, cellSize: 0.05f);
        if (_agent != null) _agent.Area = _area;
    }

    private void MakePreview()
    {
        if (_gameObjPreview.IsAlive()) GameObject.Destroy(_gameObjPreview!);
        if (Display == null || _instantiatePos == null || _correctPos == null) return;
        var go = options[Math.Clamp(iSelected, 0, options.Count - 1)].Model(Display.Transform);
        go.Name = "Preview";
        go.Transform.Position = _instantiatePos.Position;
        go.Transform.Rotation = _correctPos.Rotation;
        go.AddComponent<BigDecorPreview>().Init(0.2f, MiniDecorManual.GroundMask);
        _agent = go.AddComponent<NavAgent>();
        _agent.Area = _area;
        _agent.UpdateRotation = false;
        _agent.Warp(go.Transform.Position);
        _gameObjPreview = go;
    }

    public override void OnOptionSelected(int index)
    {
        if (index < 0 || index >= options.Count || _placed) return;
        iSelected = index;
        if (!_gameObjPreview.IsAlive()) return;
        var at = _gameObjPreview!.Transform.Position;
        MakePreview();
        _agent?.Warp(at);
    }

    public override void DoFrame()
    {
        if (Finished || _placed) return;
        var input = Runtime.Current.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            if (input.IsOverInterface(touch.Position)) return;
            _touched = true;
            _touchPos = touch.Position;
            TutorialSign.Instance?.EndTutorial();
            return;
        }
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (_touched) Play?.ShowCompleteButton();
            _touched = false;
            return;
        }
        if (!_touched) return;
        var d = touch.Position - _touchPos;
        _touchPos = touch.Position;
        Drag(d);
    }

    /// <summary>One frame of a drag by <paramref name="pixels"/> (screen, y up): a step of <see cref="StepLength"/>
    /// toward the finger's direction seen from the camera, on the walkable area.</summary>
    public void Drag(Vector2 pixels)
    {
        if (_agent == null) return;
        var dir = TopDirections.FromScreen(pixels, Play?.camera ?? Camera.Main);
        _agent.Move(dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) * StepLength : Vector3.Zero);
    }

    /// <summary>The complete button: the topper drops into place where the preview is.</summary>
    public void Finish()
    {
        if (Finished || _placed || !_gameObjPreview.IsAlive() || Display == null) return;
        _placed = true;
        var p = _gameObjPreview!.Transform.Position;
        var rot = _gameObjPreview.Transform.Rotation;
        placed = options[iSelected].Model(Display.Transform);
        placed.Transform.Position = p;
        placed.Transform.Rotation = rot;
        placed.SetLayerRecursively(MiniDecorManual.PieceLayer);
        posToScore = p;
        var rest = placed.Transform.LocalPosition;
        placed.Transform.LocalPosition = rest + new Vector3(0, 1, 0);
        placed.Transform.TweenLocalPosition(rest, 1f).SetEase(Ease.OutBounce);
        GameObject.Destroy(_gameObjPreview);
        _gameObjPreview = null;
        _agent = null;
        Finished = true;
        Play?.HideCompleteButton();
        _buttons?.Leave();
    }

    /// <summary>Half for the expected topper, half for its place; before the drop, the place is where it is now.</summary>
    public override float GetScore()
    {
        var at = _placed ? posToScore : (_gameObjPreview.IsAlive() ? _gameObjPreview!.Transform.Position : posToScore);
        var c = _correctPos?.Position ?? Vector3.Zero;
        float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(c.X, c.Z));
        return (iSelected == correctIndex ? 0.5f : 0f) + 0.5f * PositionScore(d);
    }

    /// <summary>min(0.5 / d, 1), with d = 0 (exactly on the place) the full mark instead of a division by zero.</summary>
    public static float PositionScore(float d) => d <= FullMarksWithin ? 1f : FullMarksWithin / d;
}
