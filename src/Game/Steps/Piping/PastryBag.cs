using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Kestrova;
using ParticleEmitter = Engine.Particles.ParticleEmitter;

namespace Pavo;

/// <summary>
/// The one piping bag of the game, reused by every piping step and the shop preview. A step attaches it with
/// <see cref="Begin"/>, presses and lifts it, slides it along the path with <see cref="Move"/> and hands it back
/// with <see cref="Finish"/>. The bag body moves along its local z (0 pressed, -0.5 lifted; -z points away
/// from the cake in a surface's frame); the skin sits under <see cref="rotateTransform"/>, which spins on a
/// colour change. Timed moves are tweens; <see cref="Ready"/> says none of the drop, lift or spin is running.
/// </summary>
public class PastryBag : Behaviour, ISkinnedTool
{
    public const string SkinFolder = AssetManager.PastrySkinsFolder;
    public const string DefaultSkin = "Default";
    public const float LiftedZ = -0.5f;
    public const float PressDuration = 0.05f;
    public const float LiftDuration = 0.1f;
    public const float SpinDuration = 0.3f;
    public const float MoveInDuration = 0.5f;
    public const float TintDuration = 0.25f;
    public const float FlashDuration = 0.1f;
    public const float FlashSettleDuration = 0.2f;
    public const float CompleteWait = 0.5f;
    public const float CompleteMoveDuration = 1f;
    public const float CompleteHold = 1.5f;
    /// <summary>Physics layer of the bag's tip, which keys on the cake react to.</summary>
    public const int ToolPhysicsLayer = 11;

    public Transform? bagTransform;
    public Transform? rotateTransform;
    /// <summary>The cream at the nozzle, shown while piping.</summary>
    public GameObject? tip;
    public ParticleEmitter? fx;
    public GameObject? completeFX;
    /// <summary>Where the bag is parked after a completion effect when no gameplay controller offers its own.</summary>
    public Transform? homeParent;

    public PastrySkin? Skin { get; private set; }
    public string SkinName { get; private set; } = "";
    public Color Color { get; private set; } = new(0, 0, 0, 1);
    /// <summary>The option index used last; kept across steps so the next step can tell a colour change.</summary>
    public int IndexOption = -1;
    public bool Finished { get; private set; }

    private bool _dirty;
    private Tween _verticalAnim, _moveAnim, _rotateAnim, _completeTween;
    private Coroutine? _completeFx;
    private Action? _onFxComplete;
    private Material? _tipMaterial;

    // Completion callbacks made once, so pressing and lifting allocate nothing.
    private Action? _clearVertical, _clearVerticalShowTip, _clearRotate, _clearMove, _clearComplete;

    /// <summary>Neither the drop/lift nor a spin is running.</summary>
    public bool Ready => !_verticalAnim.IsActive() && !_rotateAnim.IsActive();
    /// <summary>The move-in tween of <see cref="Begin"/> is running.</summary>
    public bool Moving => _moveAnim.IsActive();
    /// <summary>The nozzle's cream is out.</summary>
    public bool Drawing => tip != null && tip.ActiveSelf;
    /// <summary>Whether the bag was pressed since the last <see cref="Begin"/>.</summary>
    public bool Pressed => _dirty;
    public bool CompletingFx => _completeFx is { IsDone: false } || _onFxComplete != null;

    protected override void Awake()
    {
        _clearVertical = () => _verticalAnim = default;
        _clearVerticalShowTip = () => { _verticalAnim = default; tip?.SetActive(true); };
        _clearRotate = () => _rotateAnim = default;
        _clearMove = () => _moveAnim = default;
        _clearComplete = () => _completeTween = default;
    }

    protected override void OnCloned(Component original)
    {
        _verticalAnim = _moveAnim = _rotateAnim = _completeTween = default;
        _completeFx = null;
        _onFxComplete = null;
        _tipMaterial = null;
    }

    // ---- skin ----------------------------------------------------------------------------------------------

    public void Init(string skinName)
    {
        LoadSkin(skinName);
        if (!Finished) Release(false);
        completeFX?.SetActive(false);
        Color = new Color(0, 0, 0, 1);
    }

    /// <summary>Replaces the skin with the template "PastrySkins/" + name; a missing template keeps no skin.</summary>
    public void LoadSkin(string skinName)
    {
        if (Skin.IsAlive())
        {
            Skin!.idleAnim.Kill();
            GameObject.Destroy(Skin.GameObject);
        }
        Skin = null;
        SkinName = skinName;
        var parent = rotateTransform ?? Transform;
        var template = Resources.LoadTemplate(SkinFolder + skinName);
        var go = template?.Instantiate(parent);
        if (go == null) return;
        SetLayerRecursively(go, GameObject.Layer);
        Skin = go.GetComponent<PastrySkin>() ?? go.AddComponent<PastrySkin>();
        // A fresh skin shows the current cream at once.
        foreach (var r in Skin.renderers)
            if (r != null) r.Material.Color = Tinted(Color, 1.1f);
    }

    /// <summary>The skin the profile selected, or <see cref="DefaultSkin"/> when it names none.</summary>
    public void ReloadSkin() => LoadSkin(SkinNameOf(Profile.Instance?.PastryBag?.name));

    public static string SkinNameOf(string? profileSkin) => string.IsNullOrEmpty(profileSkin) ? DefaultSkin : profileSkin;

    // ---- placement -----------------------------------------------------------------------------------------

    /// <summary>Attaches the bag to a step's display at a path point: colour set, a spin, and a move in with
    /// <paramref name="effect"/> (else placed at once).</summary>
    public void Begin(Transform parent, Vector2 position, Color color, float radius, bool effect)
    {
        StopCompleteFx();
        Skin?.Begin();
        Finished = false;
        _dirty = false;
        SetColor(color, false);
        SetEmissionRate(0);
        Transform.SetParent(parent, false);
        Rotate();
        StopMoveAnimation();
        var target = SurfaceMapping.Map(position, radius);
        var turn = SurfaceMapping.Turn(position.X, radius);
        if (fx != null)
        {
            fx.StartColor = color;
            var pr = fx.GetComponent<ParticleRenderer>();
            if (pr != null) pr.Material.Color = color;
        }
        if (effect)
            _moveAnim = Transform.TweenLocalPosition(target, MoveInDuration).OnComplete(_clearMove!);
        else
            Transform.LocalPosition = target;
        Transform.LocalRotation = turn;
    }

    /// <summary>Lowers the bag onto the cake; the cream shows once the drop has ended.</summary>
    public void Press()
    {
        _dirty = true;
        _rotateAnim.Kill();
        if (rotateTransform != null)
            _rotateAnim = rotateTransform.TweenLocalEuler(Vector3.Zero, SpinDuration).OnComplete(_clearRotate!);
        Skin?.StopIdle();
        _verticalAnim.Kill();
        if (bagTransform != null)
            _verticalAnim = bagTransform.TweenLocalPositionZ(0, PressDuration).OnComplete(_clearVerticalShowTip!);
        else
            tip?.SetActive(true);
    }

    /// <summary>Lifts the bag and lets it idle; with <paramref name="effect"/> the cream in the bag flashes.</summary>
    public void Release(bool effect)
    {
        tip?.SetActive(false);
        _verticalAnim.Kill();
        Skin?.StartIdle();
        if (bagTransform != null)
            _verticalAnim = bagTransform.TweenLocalPositionZ(LiftedZ, LiftDuration).OnComplete(_clearVertical!);
        SetEmissionRate(0);
        if (!effect || Skin == null) return;
        var flash = Tinted(Color, 1.5f);
        var settle = Tinted(Color, 1.1f);
        foreach (var r in Skin.renderers)
        {
            if (r == null) continue;
            Tween.Sequence()
                .Append(r.TweenColor(flash, FlashDuration))
                .Append(r.TweenColor(settle, FlashSettleDuration))
                .SetLink(r.GameObject);
        }
    }

    /// <summary>Places the bag at a path point at once (wrapped round a tier when the radius is above 0).</summary>
    public void Move(Vector2 position, float surfaceRadius)
    {
        Transform.LocalPosition = SurfaceMapping.Map(position, surfaceRadius);
        Transform.LocalRotation = SurfaceMapping.Turn(position.X, surfaceRadius);
    }

    /// <summary>One whole turn of the skin about the nozzle axis.</summary>
    public void Rotate()
    {
        _rotateAnim.Kill();
        if (rotateTransform == null) return;
        _rotateAnim = rotateTransform.TweenLocalEuler(new Vector3(0, 0, -360), SpinDuration, RotateMode.FullTurns).OnComplete(_clearRotate!);
    }

    public void SetColor(Color color, bool animate)
    {
        if (ColorDistanceSquared(color, Color) < 1e-10f) return;
        if (animate) Rotate();
        Color = color;
        if (tip != null)
        {
            _tipMaterial ??= tip.GetComponentInChildren<MeshRenderer>(true)?.Material;
            if (_tipMaterial != null) _tipMaterial.Color = color;
        }
        if (Skin == null) return;
        var tinted = Tinted(color, 1.1f);
        foreach (var r in Skin.renderers)
            if (r != null) r.TweenColor(tinted, TintDuration);
    }

    /// <summary>Hands the bag back to <paramref name="parent"/> where it is; acts once until the next <see cref="Begin"/>.</summary>
    public void Finish(Transform? parent)
    {
        if (Finished) return;
        Finished = true;
        Release(false);
        Transform.SetParent(parent, true);
        StopMoveAnimation();
    }

    /// <summary>
    /// The end-of-step effect: the bag shows its sparkle, flies home with a hop and calls back 2 s later.
    /// A bag that was never pressed since <see cref="Begin"/> calls back at once.
    /// </summary>
    public void CompleteFX(Action action)
    {
        StopCompleteFx();
        if (!_dirty)
        {
            action();
            return;
        }
        _onFxComplete = action;
        Finished = true;
        _completeFx = StartCoroutine(CompleteRoutine());
    }

    private IEnumerator CompleteRoutine()
    {
        Skin?.StopIdle();
        completeFX?.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        completeFX?.SetActive(true);
        Transform.SetParent(HomeParent, true);
        yield return new WaitForSeconds(CompleteWait);
        var seq = Tween.Sequence()
            .Join(Transform.TweenJump(Vector3.Zero, 1f, 1, CompleteMoveDuration, local: true))
            .Join(Transform.TweenLocalEuler(Vector3.Zero, CompleteMoveDuration));
        if (Skin != null) seq.Join(Skin.Transform.TweenLocalEuler(Skin.restRotation, CompleteMoveDuration));
        _completeTween = seq.SetLink(GameObject).OnComplete(_clearComplete!);
        yield return new WaitForSeconds(CompleteHold);
        Skin?.StopIdle();
        _completeFx = null;
        var callback = _onFxComplete;
        _onFxComplete = null;
        callback?.Invoke();
    }

    /// <summary>Stops a running completion effect and runs its pending callback now.</summary>
    public void StopCompleteFx()
    {
        if (_completeFx != null)
        {
            StopCoroutine(_completeFx);
            _completeFx = null;
        }
        _completeTween.Kill();
        _completeTween = default;
        var callback = _onFxComplete;
        _onFxComplete = null;
        callback?.Invoke();
    }

    public void SetEmissionRate(float rate)
    {
        if (fx != null) fx.RateOverTime = rate;
    }

    public void StopVerticalAnimation()
    {
        _verticalAnim.Kill();
        _verticalAnim = default;
    }

    public void StopMoveAnimation()
    {
        _moveAnim.Kill();
        _moveAnim = default;
    }

    /// <summary>Where the bag rests between steps (the play gives it its bag parent), else where it is now.</summary>
    private Transform? HomeParent => homeParent ?? Transform.Parent;

    public static Color Tinted(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 0.5f);

    public static float ColorDistanceSquared(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da;
    }

    private static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayerRecursively(go.Transform.GetChild(i).GameObject, layer);
    }
}
