using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Kestrova;

namespace Pavo;

/// <summary>
/// The mirror-glaze step: the player picks a glossy pattern and pours it over the whole tier from the jug. The
/// glaze is the liquid library's 128 × 128 grid over the tier's polar uv: the stream pours into the cell it hits on
/// the tier's mirror-glaze collision mesh and the liquid spreads and runs down along the tier's velocity map. Every
/// frame the liquid image goes into a texture that masks the pattern on the tier. The score is the share of the
/// tier covered, given the right pattern.
/// <para>The liquid runs every frame of the step, poured or not, so the glaze keeps running after the finger lifts.</para>
/// </summary>
[LevelComponent]
public class MirrorGlazeManual : DecorationStep, IPreparedOffThread
{
    public override Gameplay.PlayType? Kind => Gameplay.PlayType.MirrorGlaze;

    public const string DisplayName = "MirrorTmp";
    public const string ColliderName = "MirrorCollider";
    public const int Resolution = Plugin.LiquidResolution;
    public const float Step = 1f / 90f;
    /// <summary>A cell counts as glazed above this alpha.</summary>
    public const byte CoveredAlpha = 80;
    /// <summary>About 45.5 % of the grid glazed already scores 1 (the tier's disc is 78.5 % of it).</summary>
    public const float CoverageGain = 2.2f;
    public static readonly int Pattern = Shader.PropertyToId("_Pattern");
    public static readonly int Liquid = Shader.PropertyToId("_Liquid");

    // ---- level data ----
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)]
    public List<MirrorGlazeOption> options = new() { new() };
    [Authored(Min = 0, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int correctOption;
    [Authored(Min = -1, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int optionAds = -1;

    // ---- run time ----
    private int _iSelected;
    private CakeRenderer? _cakeRenderer;
    private MeshCollider? _collider;
    private Texture2D? _liquidTexture;
    private Vector2 _touchPos;
    private FirstTouch _finger;
    private bool _preview;
    private float _score = -1;
    private MirrorGlazeUI? _ui;
    private StepButtons? _buttons;
    private Action? _afterTilt;

    public int CorrectOption => correctOption;
    public MirrorGlazeOption? CurrentOption => _iSelected >= 0 && _iSelected < options.Count ? options[_iSelected] : null;
    public Texture2D? LiquidTexture => _liquidTexture;
    public MeshCollider? Collider => _collider;
    public MirrorGlazeUI? UI => _ui;
    public bool Touched => _finger.Held;
    public Carafe? Carafe => Context.Carafe != null ? Context.Carafe.GetComponent<Carafe>() : null;

    public override int OptionCount => options.Count;
    public override int SelectedIndex => _iSelected;
    public override bool IsOptionActive(int index) => index == _iSelected;
    public override bool IsOptionCorrect(int index) => index == correctOption || (FreeStyle && optionAds >= 0 && index == optionAds);
    private bool FreeStyle => Gameplay.Level is { style: LevelStyle.FreeStyle } || GetComponentInParent<Level>()?.style == LevelStyle.FreeStyle;
    private Material? CakeMaterial => _cakeRenderer?.cake?.SharedMaterial;

    protected override void Awake()
    {
        _buttons = new StepButtons(optionSelected: OnOptionSelected, completePressed: Finish, undoPressed: Undo);
        _afterTilt = () => Carafe?.Stream?.Begin();
    }

    protected override void OnCloned(Component original)
    {
        _buttons = null;
        _liquidTexture = null;
        _collider = null;
        _ui = null;
    }

    // ---- set-up ------------------------------------------------------------------------------------------

    /// <summary>The target's pattern is drawn pixel by pixel; the finished look needs only that one.</summary>
    public void PrepareOffThread()
    {
        if (correctOption >= 0 && correctOption < options.Count && options[correctOption] is { } o)
            MirrorGlazePatterns.Prepare(o.pattern, o.color, o.accent);
    }

    public override void Init(bool preview)
    {
        _preview = preview;
        _cakeRenderer = GetComponentInParent<Cake>()?.CakeRenderer;
        foreach (var o in options)
            if (!MirrorGlazePatterns.IsPattern(o.pattern))
                Log.Warning($"Mirror-glaze step '{GameObject.Name}': pattern '{o.pattern}' is not one of {string.Join(", ", MirrorGlazePatterns.Names)}; a gradient is shown");
        _iSelected = Math.Clamp(_iSelected, 0, Math.Max(0, options.Count - 1));
        if (preview)
        {
            if (correctOption >= 0 && correctOption < options.Count) CakeMaterial?.SetTexture(Pattern, options[correctOption].Texture);
            return;
        }
        Plugin.Validate();
        var cake = GetComponentInParent<Cake>();
        if (_cakeRenderer != null && cake?.mirrorGlazeMesh != null)
        {
            var go = new GameObject(ColliderName, _cakeRenderer.Transform);
            go.Layer = _cakeRenderer.GameObject.Layer;
            _collider = go.AddComponent<MeshCollider>();
            // Only the stream's ray sees it: no physics shapes for a few thousand triangles.
            _collider.QueryOnly = true;
            _collider.Mesh = CakeMeshes.Collider(cake.mirrorGlazeMesh);
            _cakeRenderer.mirrorCollider = _collider;
            go.SetActive(false);
        }
        _liquidTexture = new Texture2D(new Engine.Rendering.Image(Resolution, Resolution), FilterMode.Bilinear, WrapMode.Clamp) { Name = "liquid" };
        CakeMaterial?.SetTexture(Liquid, _liquidTexture);
        Plugin.resetLiquid();
        Upload(_liquidTexture);
    }

    // ---- begin -------------------------------------------------------------------------------------------

    public override void Begin()
    {
        Finished = false;
        _score = -1;
        var display = Display ?? CreateDisplay(DisplayName);
        // The display lies in the cake top with +y up, whatever the surface's own frame.
        if (Surface != null && Surface.Radius <= 0) display.Transform.LocalRotation = MathX.Euler(-90, 0, 0);
        TutorialSign.Instance?.StartTutorial();
        var gp = Play;
        _buttons?.Listen(gp);
        if (_collider != null)
        {
            _collider.GameObject.SetActive(true);
            // The first ray builds the mesh's search tree: do it now rather than in the first frame of the pour.
            var top = _collider.Transform.Position + Vector3.UnitY * 20;
            _collider.Raycast(new Ray(top, -Vector3.UnitY), 40, out _);
        }
        OnOptionSelected(_iSelected);
        Setup();
        if (FreeStyle) gp?.ShowLevelFreeProgress();
    }

    public void Setup()
    {
        var gp = Play;
        gp?.HideCompleteButton();
        gp?.HideUndoButton();
        _ui ??= gp?.ShowMirrorGlazeUI()?.GetComponent<MirrorGlazeUI>();
        if (_ui != null && _ui.controller == null) _ui.controller = gp;
        _ui?.Show(options, _iSelected, optionAds, FreeStyle);
        var carafe = Carafe;
        if (carafe != null && Display != null)
        {
            carafe.Show(Display.Transform, Vector2.Zero);
            carafe.homeParent = gp?.CarafeParent;
            carafe.Stream?.SetMeshCollider(_collider);
        }
        Plugin.resetLiquid();
    }

    // ---- every frame ---------------------------------------------------------------------------------------

    public override void DoFrame()
    {
        if (Finished) return;
        switch (_finger.Read(Runtime.Current.Input, out var at))
        {
            case FingerEvent.Down: OnTouchDown(at); break;
            case FingerEvent.Hold: OnTouchHold(at); break;
            case FingerEvent.Up: OnTouchUp(at); break;
        }
        var stream = Carafe?.Stream;
        bool pouring = stream is { Pouring: true };
        Advance(_liquidTexture, pouring, pouring ? stream!.PourUv : default);
        if (pouring && FreeStyle) Play?.SetFillAmountFreeProgress(Percent());
    }

    /// <summary>The liquid's frame: one 1/90 s step, the image into <paramref name="texture"/>, then the pour at
    /// the landing point (it shows from the next frame). Allocates nothing.</summary>
    public static void Advance(Texture2D? texture, bool pouring, Vector2 uv)
    {
        Plugin.updateLiquid(Step);
        Upload(texture);
        if (pouring) Plugin.pourLiquid(Cell(uv.X), Cell(uv.Y));
    }

    /// <summary>The grid cell of a texture coordinate: truncated towards zero and kept on the grid, so a uv of
    /// exactly 1 pours into the last cell instead of one past the edge.</summary>
    public static int Cell(float uv)
    {
        if (!float.IsFinite(uv)) return 0;
        return Math.Clamp((int)(uv * Resolution), 0, Resolution - 1);
    }

    private static void Upload(Texture2D? texture)
    {
        if (texture == null) return;
        Plugin.LiquidBytes.CopyTo(texture.Image.Pixels);
        texture.Apply();
    }

    public void OnTouchDown(Vector2 p)
    {
        _touchPos = p;
        TutorialSign.Instance?.EndTutorial();
        Carafe?.Press(_afterTilt);
        _ui?.Hide();
    }

    public void OnTouchHold(Vector2 p)
    {
        var d = p - _touchPos;
        _touchPos = p;
        var carafe = Carafe;
        if (carafe == null || Display == null) return;
        if (d != Vector2.Zero) carafe.Translate(AimMove(d));
        if (FreeStyle && (_iSelected == correctOption || _iSelected == optionAds))
            carafe.EffectFreeStyle(null, Display.Transform, true);
    }

    /// <summary>
    /// The jug's move in the display's frame for a finger move of <paramref name="d"/> pixels: 4 ÷ screen width
    /// units per pixel, along the camera's right and its forward flattened onto the top, so the jug follows the
    /// finger however the camera looks at the cake.
    /// </summary>
    public Vector3 AimMove(Vector2 d)
    {
        float k = 4f / Math.Max(1, Screen.Width);
        var cam = Play?.camera ?? Camera.Main;
        if (cam == null || Display == null) return new Vector3(d.X * k, 0, d.Y * k);
        var up = Display.Transform.Up;
        var right = cam.Transform.Right;
        right -= up * Vector3.Dot(right, up);
        var forward = cam.Transform.Forward;
        forward -= up * Vector3.Dot(forward, up);
        if (forward.LengthSquared() < 1e-6f) forward = cam.Transform.Up - up * Vector3.Dot(cam.Transform.Up, up);
        var world = SafeNormalize(right) * (d.X * k) + SafeNormalize(forward) * (d.Y * k);
        var local = Display.Transform.InverseTransformDirection(world);
        return new Vector3(local.X, 0, local.Z);
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    public void OnTouchUp(Vector2 p)
    {
        Carafe?.Release();
        Play?.ShowUndoButton();
        Play?.ShowCompleteButton();
    }

    // ---- options and undo ----------------------------------------------------------------------------------

    public override void OnOptionSelected(int index)
    {
        if (index < 0 || index >= options.Count) return;
        _iSelected = index;
        RefreshTool();
        CakeMaterial?.SetTexture(Pattern, options[index].Texture);
    }

    public override void RefreshTool()
    {
        if (CurrentOption is { } o) Carafe?.SetColor(Color.White, o.Texture);
    }

    public override void Undo()
    {
        if (Finished) return;
        _finger.Reset();
        Carafe?.Release();
        Setup();
        if (FreeStyle)
        {
            Carafe?.ClearEffectFreeStyle();
            Play?.ShowLevelFreeProgress();
        }
    }

    // ---- finish -------------------------------------------------------------------------------------------

    public void Finish()
    {
        if (Finished) return;
        Finished = true;
        _finger.Reset();
        // The grid is shared by every mirror-glaze step: keep this one's coverage.
        _score = ScoreFor(Percent());
        _buttons?.Leave();
        DailyQuestProgress.Count(DailyQuest.UseMirrorGlaze);
        _collider?.GameObject.SetActive(false);
        var carafe = Carafe;
        carafe?.Stream?.SetMeshCollider(null);
        Utils.Instance?.VibrateMedium();
        var gp = Play;
        carafe?.Hide(gp?.CarafeParent);
        _ui?.Hide();
        gp?.HideCompleteButton();
        gp?.HideUndoButton();
        if (FreeStyle) gp?.HideLevelFreeProgress();
    }

    public override void CompleteFX(Action action)
    {
        var carafe = Carafe;
        if (carafe == null) { action(); return; }
        carafe.homeParent = Play?.CarafeParent ?? carafe.homeParent;
        carafe.CompleteFX(action);
    }

    // ---- score ------------------------------------------------------------------------------------------

    /// <summary>Share of the tier glazed, from the liquid image now.</summary>
    public static float Percent() => Percent(Plugin.LiquidPixels);

    /// <summary>Cells with alpha above 80, × 2.2, over all 16384 cells, within 0 to 1.</summary>
    public static float Percent(ReadOnlySpan<Color32> pixels)
    {
        int covered = 0;
        foreach (var p in pixels) if (p.A > CoveredAlpha) covered++;
        return Math.Clamp(covered * CoverageGain / (Resolution * Resolution), 0f, 1f);
    }

    private float ScoreFor(float percent) => IsOptionCorrect(_iSelected) ? percent : 0f;

    public override float GetScore() => _score >= 0 ? _score : ScoreFor(Percent());
}
