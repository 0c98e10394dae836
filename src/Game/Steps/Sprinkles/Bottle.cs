using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The sprinkle shaker skin. It hangs on a sprinkle option's rig, tips over to pour while the finger is down
/// and back when it lifts; <see cref="Ready"/> says the pouring tilt is reached, and the tools strew only then.
/// Decorative pieces inside it go under <see cref="spawnTrans"/>, within the box of half size
/// (<see cref="rangeX"/>, <see cref="rangeY"/>, <see cref="rangeZ"/>).
/// </summary>
public class Bottle : SprinkleCharacterPart
{
    public MeshFilter? meshFilter;
    public Transform? spawnTrans;
    public Vector3 scale = Vector3.One;
    public float rangeX = 0.3f, rangeY = 0.4f, rangeZ = 0.3f;
    public Vector3 startPosition = new(0.3f, 0f, -0.1f);
    public Vector3 startRotation = new(-75f, 40f, 0f);
    public Vector3 targetRotation = new(-75f, 130f, 0f);
    public GameObject? completeFX;
    public Vector3 tableOffset;
    public Vector3 restRoatation;

    /// <summary>The play the skin finishes in (the table spot and the marker); set by the step.</summary>
    public IPlayController? play;

    private Tween _rotateTween;
    private float _animDuration;
    private Action? _clearRotate;

    public Transform? SpawnTrans => spawnTrans;
    public MeshFilter? MeshFilter => meshFilter;
    public float RangeX => rangeX;
    public float RangeY => rangeY;
    public float RangeZ => rangeZ;
    public Vector3 StartPosition => startPosition;
    public Vector3 StartRotation => startRotation;
    public Vector3 Scale => scale;
    public float AnimDuration => _animDuration;
    /// <summary>No press tilt is running.</summary>
    public bool Ready => !_rotateTween.IsActive();

    protected override void Awake() => _clearRotate = () => _rotateTween = default;

    protected override void OnCloned(Component original)
    {
        _rotateTween = default;
        _clearRotate = () => _rotateTween = default;
    }

    public void SetCompleteFX(GameObject? go) => completeFX = go;

    public override void Appear() => GameObject.SetActive(true);
    public override void Disappear() => GameObject.SetActive(false);

    public override void Press(float animDuration)
    {
        _animDuration = animDuration;
        _rotateTween.Kill();
        _clearRotate ??= () => _rotateTween = default;
        _rotateTween = Transform.TweenLocalRotation(MathX.Euler(targetRotation), animDuration).SetLink(GameObject).OnComplete(_clearRotate);
    }

    public override void Release()
    {
        _rotateTween.Kill();
        _rotateTween = default;
        Transform.TweenLocalRotation(MathX.Euler(startRotation), _animDuration * 0.5f).SetLink(GameObject);
    }

    /// <summary>The end of a sprinkle step: the sparkle plays on the shaker, then it hops onto the table beside
    /// the cake and lies down. <paramref name="action"/> runs once at the end.</summary>
    public void CompleteFX(Action? action) => StartCoroutine(Complete(action));

    private IEnumerator Complete(Action? action)
    {
        play?.pointer?.SetActive(false);
        if (completeFX != null)
        {
            completeFX.Transform.SetParent(Transform, false);
            completeFX.Transform.LocalPosition = Vector3.Zero;
            completeFX.SetActive(false);
        }
        yield return WaitForEndOfFrame.Instance;
        completeFX?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        var home = play?.BottleParent;
        if (home != null)
        {
            Transform.SetParent(home, true);
            Transform.TweenJump(home.Position + tableOffset, 1f, 1, 1f).SetLink(GameObject);
            Transform.TweenLocalRotation(MathX.Euler(restRoatation), 1f).SetLink(GameObject);
        }
        yield return new WaitForSeconds(1.5f);
        action?.Invoke();
    }
}
