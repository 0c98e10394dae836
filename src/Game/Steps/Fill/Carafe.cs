using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The pouring jug shared by the fill and mirror-glaze steps. A step shows it under its display node
/// (<see cref="Show"/>), slides it with <see cref="Move"/>, tilts it with <see cref="Press"/> (pouring is allowed
/// once the tilt has ended: <see cref="ready"/>), straightens it with <see cref="Release"/> and hands it back
/// with <see cref="Hide"/>; <see cref="CompleteFX"/> then hops it to its place on the table.
/// <para>Layout: the root sits at the display node's origin; <see cref="move"/> carries the aim point in its
/// local x and z; the skins hang under it, each pivoting about its spout's lip, so the lip stays over the aim
/// while the jug tilts; the <see cref="stream"/> falls from the lip in the root's frame.</para>
/// </summary>
public class Carafe : Behaviour, ISkinnedTool
{
    public const float WaitTime = 0.3f;
    public const float ShowDuration = 0.5f;
    public const float TranslateLimit = 2f;
    public const float CompleteWait = 0.5f;
    public const float CompleteMoveDuration = 1f;
    public const float CompleteHold = 1.5f;
    public const int MaxFreeStyleEffects = 5;

    public Transform? move;
    public CarafeStream? stream;
    public Pointer? pointer;
    public GameObject? completeFX;
    /// <summary>The skins, told apart by object name; at least one.</summary>
    public GameObject[] skins = Array.Empty<GameObject>();
    /// <summary>Makes a missing skin on first use (so a game start builds only the one it shows); null when
    /// <see cref="skins"/> is complete.</summary>
    public Func<string, GameObject?>? skinSource;
    /// <summary>The park node the completion hop ends on.</summary>
    public Transform? homeParent;

    public bool ready;
    public bool effectPoisonReady;
    public readonly List<GameObject> effectPoisons = new(MaxFreeStyleEffects);
    public float time;

    private Transform? _rotate;
    private CarafeRotate? _rotateSetting;
    private GameObject? _modelSkin;
    private Color _lastColor = Color.White;
    private bool _endAnimOnStart;
    private Tween _rotateAnim, _moveAnim, _completeTween;
    private Coroutine? _complete;
    private Action? _clearRotate, _clearRotateReady, _clearMove, _clearComplete;
    private Action? _onTilted;

    public Transform? CarafeMove => move;
    public Pointer? Pointer => pointer;
    public CarafeStream? Stream => stream;
    public bool Finished { get; private set; }
    /// <summary>The entry move of <see cref="Show"/> has ended.</summary>
    public bool endAnimOnStart => _endAnimOnStart;
    /// <summary>Seconds between free-style effects.</summary>
    public float timeBornEff { get; set; } = 0.5f;
    public GameObject? ModelSkin => _modelSkin;
    public CarafeRotate? RotateSetting => _rotateSetting;
    public Color LastColor => _lastColor;
    public bool Tilting => _rotateAnim.IsActive();
    public bool Moving => _moveAnim.IsActive();
    public bool Completing => _complete != null;

    protected override void Awake()
    {
        _clearRotate = () => _rotateAnim = default;
        _clearRotateReady = () =>
        {
            _rotateAnim = default;
            var begin = _onTilted;
            _onTilted = null;
            ready = effectPoisonReady = true;
            begin?.Invoke();
        };
        _clearMove = () =>
        {
            _moveAnim = default;
            _endAnimOnStart = true;
        };
        _clearComplete = () => _completeTween = default;
    }

    protected override void OnCloned(Component original)
    {
        _rotateAnim = _moveAnim = _completeTween = default;
        _complete = null;
        _onTilted = null;
    }

    // ---- skins ----------------------------------------------------------------------------------------------

    /// <summary>The skin the profile chose.</summary>
    public void ReloadSkin() => Init(Profile.Instance?.GlazeName ?? "");

    public void Init(string skinName)
    {
        SetSkin(skinName);
        completeFX?.SetActive(false);
    }

    /// <summary>Shows the skin of that name (the first one when none has it) and stands it upright.</summary>
    public void SetSkin(string skinName)
    {
        GameObject? chosen = null;
        foreach (var s in skins)
            if (s != null && s.Name == skinName) { chosen = s; break; }
        if (chosen == null && skinSource?.Invoke(skinName) is { } made)
        {
            chosen = made;
            Array.Resize(ref skins, skins.Length + 1);
            skins[^1] = made;
        }
        if (chosen == null)
            foreach (var s in skins)
                if (s != null) { chosen = s; break; }
        foreach (var s in skins) s?.SetActive(s == chosen);
        _modelSkin = chosen;
        if (chosen == null)
        {
            Log.Warning("Carafe: no skin to show");
            _rotate = null;
            _rotateSetting = null;
            return;
        }
        _rotate = chosen.Transform;
        _rotateSetting = chosen.GetComponent<CarafeRotate>() ?? chosen.AddComponent<CarafeRotate>();
        _rotateAnim.Kill();
        _rotateAnim = default;
        _rotate.LocalEulerAngles = _rotateSetting.StartAngle;
        // A fresh skin shows the current colour.
        chosen.GetComponent<CarafeSkin>()?.wobble?.SetColor(_lastColor, null);
    }

    /// <summary>The stream and the liquid in the jug take the option's look; a texture shows untinted.</summary>
    public void SetColor(Color color, Texture? texture)
    {
        stream?.SetColor(color, texture);
        var skin = _modelSkin?.GetComponent<CarafeSkin>();
        skin?.wobble?.SetColor(color, texture);
        skin?.SetColor(color);
        _lastColor = color;
    }

    // ---- placement ------------------------------------------------------------------------------------------

    /// <summary>Brings the jug in under <paramref name="parent"/> and slides it to the aim point.</summary>
    public void Show(Transform parent, Vector2 position)
    {
        StopComplete();
        GameObject.SetActive(true);
        stream?.Prepare();
        Transform.SetParent(parent, true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        _moveAnim.Kill();
        _moveAnim = default;
        Release();
        _endAnimOnStart = false;
        if (move != null)
            _moveAnim = move.TweenLocalPosition(new Vector3(position.X, 0, position.Y), ShowDuration).SetLink(GameObject).OnComplete(_clearMove!);
        else
            _endAnimOnStart = true;
        if (_rotate != null && _rotateSetting != null) _rotate.LocalEulerAngles = _rotateSetting.StartAngle;
        pointer?.Appear();
        Finished = false;
    }

    /// <summary>Hands the jug to <paramref name="parent"/> where it is; once until the next <see cref="Show"/>.</summary>
    public void Hide(Transform? parent)
    {
        if (Finished) return;
        Finished = true;
        Release();
        Transform.SetParent(parent, true);
        // The entry slide must not keep pulling the jug back over the cake.
        _moveAnim.Kill();
        _moveAnim = default;
        pointer?.Disappear();
    }

    /// <summary>Tilts to pour; <paramref name="begin"/> runs when the tilt has ended, and pouring is then allowed.</summary>
    public void Press(Action? begin)
    {
        _rotateAnim.Kill();
        _rotateAnim = default;
        _onTilted = begin;
        if (_rotate != null && _rotateSetting != null)
            _rotateAnim = _rotate.TweenLocalEuler(_rotateSetting.EndAngle, WaitTime).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(_clearRotateReady!);
        else
            _clearRotateReady!();
        pointer?.Press(Config.SprinkleDelay);
    }

    /// <summary>Stops the stream and stands the jug up again.</summary>
    public void Release()
    {
        stream?.End();
        ready = effectPoisonReady = false;
        _onTilted = null;
        _rotateAnim.Kill();
        _rotateAnim = default;
        if (_rotate != null && _rotateSetting != null && GameObject.ActiveInHierarchy)
            _rotateAnim = _rotate.TweenLocalEuler(_rotateSetting.StartAngle, WaitTime).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(_clearRotate!);
        pointer?.Release();
    }

    /// <summary>Shows the landing marker before the first pour.</summary>
    public void PreUsePointer() => pointer?.Appear();

    /// <summary>Puts the aim at <paramref name="position"/>, kept inside the paint range.</summary>
    public void Move(Vector2 position)
    {
        if (move == null) return;
        move.LocalPosition = new Vector3(
            Math.Clamp(position.X, -Statistics.PaintRangeX, Statistics.PaintRangeX), 0,
            Math.Clamp(position.Y, -Statistics.PaintRangeZ, Statistics.PaintRangeZ));
    }

    /// <summary>Shifts the aim by <paramref name="v"/>, kept within ±2 in x and z.</summary>
    public void Translate(Vector3 v)
    {
        if (move == null) return;
        var p = move.LocalPosition + v;
        move.LocalPosition = new Vector3(Math.Clamp(p.X, -TranslateLimit, TranslateLimit), p.Y, Math.Clamp(p.Z, -TranslateLimit, TranslateLimit));
    }

    // ---- completion -----------------------------------------------------------------------------------------

    /// <summary>The end-of-step effect: a sparkle, a hop to the table and a settle; <paramref name="action"/> runs at the end.</summary>
    public void CompleteFX(Action action)
    {
        StopComplete();
        _complete = StartCoroutine(CompleteRoutine(action));
    }

    private IEnumerator CompleteRoutine(Action action)
    {
        completeFX?.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        completeFX?.SetActive(true);
        var park = ParkNode;
        yield return new WaitForSeconds(CompleteWait);
        var seq = Tween.Sequence();
        if (park != null)
        {
            var offset = _rotateSetting?.TableOffset ?? Vector3.Zero;
            if (move != null) seq.Join(move.TweenJump(park.Position + offset, 1f, 1, CompleteMoveDuration));
            seq.Join(Transform.TweenEuler(park.EulerAngles, CompleteMoveDuration).OnComplete(() => Transform.SetParent(park, true)));
        }
        if (_rotate != null && _rotateSetting != null)
            seq.Join(_rotate.TweenLocalRotation(MathX.Euler(_rotateSetting.RestRotation), CompleteMoveDuration));
        _completeTween = seq.SetLink(GameObject).OnComplete(_clearComplete!);
        yield return new WaitForSeconds(CompleteHold);
        _complete = null;
        action();
    }

    private void StopComplete()
    {
        if (_complete != null)
        {
            StopCoroutine(_complete);
            _complete = null;
        }
        _completeTween.Kill();
        _completeTween = default;
    }

    /// <summary>Where the jug rests between steps (the step sets the controller's carafe parent).</summary>
    private Transform? ParkNode => homeParent;

    // ---- free-style effects ---------------------------------------------------------------------------------

    /// <summary>
    /// Called every frame while the finger pours in a free-style level: every <see cref="timeBornEff"/> seconds a
    /// copy of <paramref name="effect"/> appears at the marker under <paramref name="parent"/>, at most five.
    /// </summary>
    public void EffectFreeStyle(Template? effect, Transform? parent, bool freeStyle)
    {
        if (effect == null || !freeStyle || !effectPoisonReady) return;
        time -= Time.DeltaTime;
        if (time > 0) return;
        if (effectPoisons.Count < MaxFreeStyleEffects)
        {
            var go = effect.Instantiate(parent);
            go.Transform.Position = pointer != null ? pointer.Transform.Position : Transform.Position;
            go.Transform.Rotation = Quaternion.Identity;
            effectPoisons.Add(go);
        }
        time = timeBornEff;
    }

    public void ClearEffectFreeStyle()
    {
        foreach (var e in effectPoisons) if (e.IsAlive()) GameObject.Destroy(e);
        effectPoisons.Clear();
    }
}
