/*
 * Runs one decorating step as a small state machine over a tier, a stencil sheet, a spray tool and
 * an option picker. Init dresses the materials and meshes, and Begin then drops the sheet, turns
 * the tier to its start angle and brings the tool in. DoFrame feeds finger events to the touch
 * handlers, which add to one turn angle that drives both the tier's rotation and the painted share
 * in the shader. At 360 degrees Finish lifts the sheet, and the chained callbacks turn the tier
 * back and set Finished. Tween callbacks also move the state, so it must be set before a tween
 * starts.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The stencil step: a stencil sheet drops round the side of a round tier and the player sprays icing through it
/// while the tier turns. Holding and moving the finger turns the tier on its turntable and sprays; the amount of
/// movement sets both the turning speed and the spray rate. The pattern shows on the tier over the part that has
/// turned past the gun ("_Fill", the share of the turn); after a full turn the sheet lifts off and the step is done.
/// The score is all or nothing: the right option scores 1.
/// </summary>
[LevelComponent]
public class StencilManual : DecorationStep, IPreparedOffThread
{
    /// <summary>
    /// None holds while one pattern is swapped for another, Begin while the sheet and tool arrive.
    /// A touch may start painting from None, Begin or Idle; Finish ignores touches and undo until
    /// Begin runs again.
    /// </summary>
    public enum State { None = 0, Begin = 1, Idle = 2, Paint = 3, Finish = 4 }

    public override Gameplay.PlayType? Kind => Gameplay.PlayType.StencilManual;

    public const string ColliderName = "StencilCollider";
    /// <summary>
    /// Degrees of turn per unit of scaled finger movement per second; see OnTouchHold for a worked
    /// frame.
    /// </summary>
    public const float TurnGain = 3000f;
    public const float SheetDrop = 7f, SheetTime = 0.6f, TurnTime = 0.5f;
    /// <summary>The gun hovers this far in front of the spray point, towards the camera.</summary>
    public const float GunStandOff = 0.12f;
    public static readonly int Fill = Shader.PropertyToId("_Fill");
    public static readonly int PaintColor = Shader.PropertyToId("_Paint");
    public static readonly int StencilTex = Shader.PropertyToId("_StencilTex");
    public static readonly int StencilStart = Shader.PropertyToId("_StencilStart");

    // ---- level data ----
    [Authored] public Color cakeColor = Color.FromHex("FFF3E0");
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)]
    public List<StencilOption> options = new() { new() };
    /// <summary>
    /// An index into options, as is optionAds, where -1 means there is no such option.
    /// </summary>
    [Authored(Min = 0, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int correctOption;
    [Authored(Min = -1, Max = Gameplay.OptionButtonCount - 1, IndexOf = nameof(options))] public int optionAds = -1;

    // ---- run time ----
    private State _state;
    private Cake? _cake;
    private CakeRenderer? _cakeRenderer;
    private Material? _cakeMaterial, _maskMaterial, _edgeMaterial;
    private MeshCollider? _collider;
    private int _iSelected;
    /// <summary>
    /// Degrees turned by painting since Begin, without InitialAngle. It survives a change of
    /// option, so the share already painted stays and is redrawn in the new pattern and colour.
    /// </summary>
    private float _angle;
    private Vector2 _touchPos;
    /// <summary>
    /// True only while the sheet rests on the tier. Painting is refused otherwise, even when the
    /// state is Paint.
    /// </summary>
    private bool _sheetDown;
    private FirstTouch _finger;
    private StencilUI? _ui;
    private Tween _sheetTween, _turnTween;
    private StepButtons? _buttons;
    private Action? _sheetLanded, _toolArrived, _afterLift, _showAgain, _turnedBack;

    public State CurrentState => _state;
    public float Angle => _angle;
    public int CorrectOption => correctOption;
    public bool SheetDown => _sheetDown;
    public StencilUI? UI => _ui;
    public StencilTool? Tool => Context.StencilTool;
    public Material? CakeMaterial => _cakeMaterial;
    public Material? MaskMaterial => _maskMaterial;
    /// <summary>
    /// The transform that painting rotates: the tier's own layer transform, or the renderer's
    /// parent when there is none. It can be null, and then the turns are skipped and their
    /// follow-up steps run at once.
    /// </summary>
    private Transform? Turntable => _cake?.layerTransform ?? _cakeRenderer?.Transform.Parent;
    private float InitialAngle => _cake?.initialAngle ?? 0;

    public override int OptionCount => options.Count;
    public override int SelectedIndex => _iSelected;
    public override bool IsOptionActive(int index) => index == _iSelected;
    /// <summary>
    /// In free style the option at optionAds counts as right too, so two different choices can
    /// score 1.
    /// </summary>
    public override bool IsOptionCorrect(int index) => index == correctOption || (FreeStyle && optionAds >= 0 && index == optionAds);
    public override float GetScore() => IsOptionCorrect(_iSelected) ? 1f : 0f;
    private bool FreeStyle => Gameplay.Level is { style: LevelStyle.FreeStyle } || GetComponentInParent<Level>()?.style == LevelStyle.FreeStyle;

    protected override void Awake()
    {
        _buttons = new StepButtons(optionSelected: OnOptionSelected, undoPressed: Undo);
        // Only None and Begin move on to Idle. If a finger went down during the drop the state is
        // already Paint and must stay so, letting that same touch spray as soon as the sheet
        // lands.
        _sheetLanded = () => { _sheetDown = true; if (_state is State.None or State.Begin) _state = State.Idle; };
        _toolArrived = () => { if (_state == State.Begin) _state = State.Idle; };
        _showAgain = ShowMask;
        _turnedBack = () => Finished = true;
        // Runs once the sheet is up after a full turn. Finished is set only after the tier has
        // turned back to zero rotation, so whoever waits on it sees the tier at rest.
        _afterLift = () =>
        {
            _cakeRenderer?.mask?.GameObject.SetActive(false);
            _turnTween.Kill();
            if (Turntable is { } t) _turnTween = t.TweenLocalRotation(Quaternion.Identity, TurnTime).SetLink(GameObject).OnComplete(_turnedBack!);
            else Finished = true;
        };
    }

    protected override void OnCloned(Component original)
    {
        // A copy must not keep hold of the source's button handlers, collider, UI or running
        // tweens, or acting on one step would disturb the other.
        _buttons = null;
        _collider = null;
        _ui = null;
        _sheetTween = _turnTween = default;
    }

    // ---- set-up --------------------------------------------------------------------------------------------

    /// <summary>The target's pattern is drawn pixel by pixel; the finished look needs only that one.</summary>
    public void PrepareOffThread()
    {
        if (correctOption >= 0 && correctOption < options.Count && options[correctOption]?.mask is { } mask) StencilMasks.Prepare(mask);
    }

    public override void Init(bool preview)
    {
        _cake = GetComponentInParent<Cake>();
        _cakeRenderer = _cake?.CakeRenderer;
        foreach (var o in options)
            if (!StencilMasks.IsMask(o.mask))
                Log.Warning($"Stencil step '{GameObject.Name}': mask '{o.mask}' is not one of {string.Join(", ", StencilMasks.Names)}; dots are sprayed");
        // Keeps the selection inside the list; an empty list gives 0, which UpdateColor then
        // rejects by its own range check.
        _iSelected = Math.Clamp(_iSelected, 0, Math.Max(0, options.Count - 1));
        var r = _cakeRenderer;
        if (r == null || _cake == null) return;
        // Each tier owns its materials (made per tier when the layer was set up): a preview never writes the play's.
        _cakeMaterial = r.cake?.SharedMaterial;
        if (_cakeMaterial != null)
        {
            _cakeMaterial.SetColor(Cake.CakeColor, cakeColor);
            _cakeMaterial.SetTexture(Cake.CakeTex, _cake.CakeTexture ?? Texture2D.White);
            _cakeMaterial.SetTexture(Cake.ToppingTex, _cake.toppingTexture ?? Texture2D.White);
            _cakeMaterial.SetColor(Cake.ToppingColor, _cake.toppingColor);
            // The shader takes radians, offset by a quarter turn: an InitialAngle of 90 degrees
            // gives pi/2 + pi/2 = pi.
            _cakeMaterial.SetFloat(StencilStart, MathF.PI / 2 + InitialAngle * MathX.Deg2Rad);
        }
        float radius = _cake.diameter * 0.5f, height = TierHeight(_cake);
        if (r.mask != null)
        {
            // The sheet stands 0.03 outside the tier wall and leaves 6% of the height bare at top
            // and bottom. With diameter 2 and height 1.4 that is radius 1.03, from 0.084 to 1.316.
            CakeRenderer.SetMesh(r.maskMesh, r.mask, StencilSheet.Band(radius + 0.03f, height * 0.06f, height * 0.94f, height));
            _maskMaterial = Material.Create("UnlitTransparent", Color.White);
            _maskMaterial.Name = "stencil sheet";
            r.mask.SharedMaterial = _maskMaterial;
            r.mask.CastShadows = false;
        }
        if (r.edge != null)
        {
            CakeRenderer.SetMesh(r.edgeMesh, r.edge, StencilSheet.Lips(radius + 0.035f, height * 0.06f, height * 0.94f));
            _edgeMaterial = Material.Create("Lit", Color.White);
            _edgeMaterial.Name = "stencil edge";
            r.edge.SharedMaterial = _edgeMaterial;
            r.edge.GameObject.SetActive(false);
        }
        // A preview shows the finished look: the correct pattern at full fill with the sheet
        // hidden. It returns before the collider is made, so CheckHit reports false there.
        if (preview)
        {
            if (correctOption >= 0 && correctOption < options.Count && _cakeMaterial != null)
            {
                var o = options[correctOption];
                _cakeMaterial.SetTexture(StencilTex, StencilMasks.Mask(o.mask));
                _cakeMaterial.SetColor(PaintColor, o.color);
                _cakeMaterial.SetFloat(Fill, 1);
            }
            r.mask?.GameObject.SetActive(false);
            return;
        }
        SetFill(0);
        // Each pattern is drawn pixel by pixel the first time it is asked for (a few ms): draw the options' now, while
        // the level loads, so picking one in play only swaps textures.
        foreach (var o in options) if (o.mask != null) StencilMasks.Mask(o.mask);
        if (_cake.cakeMesh != null)
        {
            // The collider hangs under the renderer and shares its layer. It serves only the ray
            // in CheckHit.
            var go = new GameObject(ColliderName, r.Transform);
            go.Layer = r.GameObject.Layer;
            _collider = go.AddComponent<MeshCollider>();
            _collider.QueryOnly = true;
            _collider.Mesh = CakeMeshes.Collider(_cake.cakeMesh);
        }
    }

    private static float TierHeight(Cake cake)
    {
        // Falls back to 1.4 when there is no mesh or no vertex lies above zero; otherwise the
        // height is the largest vertex Y, taking the base to be at zero.
        if (cake.cakeMesh == null) return 1.4f;
        float top = 0;
        foreach (var p in cake.cakeMesh.Positions) top = MathF.Max(top, p.Y);
        return top > 0 ? top : 1.4f;
    }

    /// <summary>
    /// The tier and the sheet share one fill value, from 0 to 1, so their painted parts stay in
    /// step.
    /// </summary>
    private void SetFill(float f)
    {
        _cakeMaterial?.SetFloat(Fill, f);
        _maskMaterial?.SetFloat(Fill, f);
    }

    // ---- begin ---------------------------------------------------------------------------------------------

    public override void Begin()
    {
        // Begin resets the angle but not the fill; Init and Undo clear that themselves beforehand.
        Finished = false;
        var gp = Play;
        _buttons?.Listen(gp);
        _ui ??= gp?.ShowStencilUI()?.GetComponent<StencilUI>();
        if (_ui != null && _ui.controller == null) _ui.controller = gp;
        _ui?.Show(options, cakeColor, _iSelected, optionAds, FreeStyle);
        // Must come before ShowMask: with no sheet, the landed callback runs inside that call and
        // moves Begin on to Idle.
        _state = State.Begin;
        ShowMask();
        _angle = 0;
        _turnTween.Kill();
        if (Turntable is { } t)
            _turnTween = t.TweenLocalRotation(MathX.Euler(0, InitialAngle, 0), TurnTime).SetLink(GameObject).OnComplete(BringTool);
        else BringTool();
        gp?.HideCompleteButton();
        gp?.HideUndoButton();
        TutorialSign.Instance?.StartTutorial();
    }

    private void BringTool()
    {
        // Without a hit there is nowhere to send the tool, so the arrival callback is run directly
        // and the step does not wait for it.
        if (CheckHit(out var hit)) Tool?.Begin(hit.Point + hit.Normal * GunStandOff, _toolArrived);
        else _toolArrived!();
    }

    /// <summary>The spray point: a ray from in front of the tier (the camera's side) towards its middle.</summary>
    public bool CheckHit(out RaycastHit hit)
    {
        hit = default;
        if (_collider == null || _cake == null) return false;
        // Starts 5 units along +Z from the middle of the tier and shoots back along -Z, so the
        // spot stays put in the world while the tier turns beneath it.
        var centre = _cake.Transform.Position + new Vector3(0, TierHeight(_cake) * 0.5f, 0);
        return _collider.Raycast(new Ray(centre + new Vector3(0, 0, 5), -Vector3.UnitZ), 100, out hit);
    }

    public void ShowMask()
    {
        var sheet = _cakeRenderer?.mask;
        // Cleared before either branch, because the landed callback sets it again, at once when
        // there is no sheet.
        _sheetDown = false;
        if (sheet != null)
        {
            sheet.GameObject.SetActive(true);
            _sheetTween.Kill();
            sheet.Transform.LocalPosition = new Vector3(0, SheetDrop, 0);
            _sheetTween = sheet.Transform.TweenLocalPosition(Vector3.Zero, SheetTime).SetEase(Ease.OutCubic).SetLink(GameObject).OnComplete(_sheetLanded!);
        }
        else _sheetLanded!();
        UpdateColor();
    }

    public void HideMask(Action? onFinished)
    {
        var sheet = _cakeRenderer?.mask;
        _sheetDown = false;
        // Stops a drop still under way; the lift then starts from wherever the sheet is, and the
        // callback runs when it ends, or immediately if there is no sheet.
        _sheetTween.Kill();
        if (sheet == null) { onFinished?.Invoke(); return; }
        var t = sheet.Transform.TweenLocalPosition(new Vector3(0, SheetDrop, 0), SheetTime).SetEase(Ease.InCubic).SetLink(GameObject);
        if (onFinished != null) t.OnComplete(onFinished);
        _sheetTween = t;
    }

    public void UpdateColor()
    {
        // Recolours everything that shows the selection: tool, tier, sheet and edge. The tier has
        // one pattern and one paint colour, so parts already painted change as well.
        if (_iSelected < 0 || _iSelected >= options.Count) return;
        var o = options[_iSelected];
        Tool?.ChangeColor(o.color);
        _cakeMaterial?.SetColor(PaintColor, o.color);
        _cakeMaterial?.SetTexture(StencilTex, StencilMasks.Mask(o.mask));
        if (_maskMaterial != null)
        {
            // Mixes in 35% white to set the sheet apart from the paint: a channel of 0.2 becomes
            // 0.2 + 0.8 * 0.35 = 0.48.
            _maskMaterial.Color = Color.Lerp(o.color, Color.White, 0.35f);
            _maskMaterial.MainTexture = StencilMasks.Sheet(o.mask);
        }
        if (_edgeMaterial != null) _edgeMaterial.Color = o.color;
    }

    // ---- every frame --------------------------------------------------------------------------------------

    public override void DoFrame()
    {
        if (Finished || _state == State.Finish) return;
        switch (_finger.Read(Runtime.Current.Input, out var at))
        {
            case FingerEvent.Down: OnTouchDown(at); break;
            case FingerEvent.Hold: OnTouchHold(at, Time.SmoothDeltaTime); break;
            case FingerEvent.Up: OnTouchUp(); break;
        }
    }

    public void OnTouchDown(Vector2 p)
    {
        if (_state is not (State.None or State.Begin or State.Idle)) return;
        _state = State.Paint;
        _ui?.Hide();
        _touchPos = p;
        TutorialSign.Instance?.EndTutorial();
        Play?.ShowUndoButton();
        _cakeRenderer?.edge?.GameObject.SetActive(true);
    }

    /// <summary>One frame of a held finger at <paramref name="p"/>: the tier turns and the gun sprays by the move.</summary>
    public void OnTouchHold(Vector2 p, float dt)
    {
        if (_state != State.Paint) return;
        // Movement is measured against screen width, so a swipe counts the same at any resolution.
        // On a 1000 pixel wide screen a 10 pixel move gives 0.04; at dt 1/60 that turns the tier
        // 0.04 / 60 * 3000 = 2 degrees and passes 160 to Paint.
        float a = (p - _touchPos).Length() * 4f / Math.Max(1, Screen.Width);
        if (a <= 0) return;
        // Updated even while the sheet is still falling, so movement made in that time is dropped
        // and does not come out as one big jump on landing.
        _touchPos = p;
        // A sheet still coming down (after a change of pattern) takes no paint yet.
        if (!_sheetDown) return;
        _angle += a * dt * TurnGain;
        Tool?.Paint(MathF.Floor(a * 4000));
        if (Turntable is { } t)
        {
            // Painting takes over the rotation, so the turn started by Begin must stop or the two
            // would fight over it.
            _turnTween.Kill();
            t.LocalRotation = MathX.Euler(0, InitialAngle + _angle, 0);
        }
        SetFill(Math.Clamp(_angle / 360f, 0, 1));
        // Returns before the tool is placed again, since Finish has already sent it away.
        if (_angle >= 360) { Finish(); return; }
        if (CheckHit(out var hit)) Tool?.Place(hit.Point + hit.Normal * GunStandOff, hit.Normal);
    }

    public void OnTouchUp()
    {
        if (_state == State.Finish) return;
        _state = State.Idle;
        Tool?.Stop();
    }

    // ---- finish, options, undo ------------------------------------------------------------------------------

    public void Finish()
    {
        if (_state == State.Finish) return;
        // Set first, so that later touches, Undo and a second Finish are turned away while the
        // closing tweens run.
        _state = State.Finish;
        _finger.Reset();
        _buttons?.Leave();
        Tool?.Finish(null);
        _cakeRenderer?.edge?.GameObject.SetActive(false);
        _ui?.Hide();
        Play?.HideUndoButton();
        Utils.Instance?.VibrateMedium();
        HideMask(_afterLift);
    }

    public override void OnOptionSelected(int index)
    {
        if (index == _iSelected || index < 0 || index >= options.Count) return;
        bool sameMask = options[index].mask == options[_iSelected].mask;
        _iSelected = index;
        // With the same pattern in another colour the sheet can stay down and painting goes on;
        // only the colours change.
        if (sameMask) { UpdateColor(); return; }
        // Leaving Paint stops the current touch from spraying. The old sheet lifts, then ShowMask
        // drops it again with the new pattern, and a fresh touch is needed to paint.
        _state = State.None;
        HideMask(_showAgain);
    }

    public override void Undo()
    {
        if (_state == State.Finish) return;
        // Forgets the finger and stops the spray before the restart. The fill is cleared here
        // because Begin leaves it alone; Begin then resets the angle and drops the sheet anew. The
        // chosen option is kept.
        _finger.Reset();
        Tool?.Stop();
        SetFill(0);
        _cakeRenderer?.edge?.GameObject.SetActive(false);
        Begin();
    }

    /// <summary>
    /// Has no effect of its own: it runs the action after 0.1 seconds of real time.
    /// </summary>
    public override void CompleteFX(Action action) => Tween.DelayedCall(0.1f, action, realtime: true);
}
