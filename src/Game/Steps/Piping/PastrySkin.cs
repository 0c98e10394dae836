using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The look of the pastry bag, made from a "PastrySkins/" template. Its <see cref="renderers"/> show the cream
/// and take the cream colour; between presses the skin idles with a small shake now and then.
/// </summary>
public class PastrySkin : Behaviour
{
    public const float IdleFirstDelay = 2f;
    public const float IdleRepeatDelay = 5f;
    public const float ShakeDuration = 0.2f;
    public const float ShakeStrength = 30f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 45f;
    public const float StopIdleDuration = 0.1f;

    /// <summary>The renderers that show the cream and are tinted with its colour.</summary>
    public Renderer[] renderers = Array.Empty<Renderer>();
    /// <summary>Local Euler angles the skin settles to when the bag is parked after a step.</summary>
    public Vector3 restRotation;
    public Sequence idleAnim;

    public bool Idling => idleAnim.IsActive();

    public virtual void Fall() { }

    public virtual void Begin() { }

    public virtual void Release() { }

    /// <summary>Idle shakes: one after 2 s, then one every 5 s, until <see cref="StopIdle"/>.</summary>
    public virtual void StartIdle()
    {
        StopIdle();
        var strength = new Vector3(ShakeStrength);
        idleAnim = Tween.Sequence()
            .AppendInterval(IdleFirstDelay)
            .Append(Transform.TweenShakeRotation(ShakeDuration, strength, ShakeVibrato, ShakeRandomness, fadeOut: false))
            .AppendInterval(IdleRepeatDelay)
            .Append(Transform.TweenShakeRotation(ShakeDuration, strength, ShakeVibrato, ShakeRandomness, fadeOut: false))
            .SetLoops(-1)
            .SetLink(GameObject);
        idleAnim.Play();
    }

    public virtual void StopIdle()
    {
        if (!idleAnim.IsActive()) return;
        idleAnim.Kill();
        idleAnim = default;
        Transform.TweenLocalEuler(Vector3.Zero, StopIdleDuration);
    }

    protected override void OnDestroy() => idleAnim.Kill();

    protected override void OnCloned(Component original) => idleAnim = default;
}

/// <summary>A stiff bag: a body that can drop with physics, snapped back into the hand when piping begins.</summary>
public class PastryHard : PastrySkin
{
    public static readonly Vector3 HeldPosition = new(-0.12f, 0.12f, 0.02f);
    public const float HoldDuration = 0.3f;

    public Rigidbody? body;
    /// <summary>Where the body rests in the hand.</summary>
    public Vector3 position = HeldPosition;

    public override void Begin()
    {
        foreach (var c in GameObject.GetComponentsInChildren<SphereCollider>(true)) c.Enabled = false;
        if (body == null) return;
        body.IsKinematic = true;
        body.Transform.TweenLocalPosition(HeldPosition, HoldDuration);
        body.Transform.TweenLocalEuler(Vector3.Zero, HoldDuration);
    }
}

/// <summary>A soft fabric bag whose root bone is held straight every frame, so the cloth hangs from the nozzle.</summary>
public class PastrySoft : PastrySkin
{
    public static readonly Vector3 RootBonePosition = new(0, 0, -0.005f);
    public static readonly Vector3 RootBoneEuler = new(90, 0, 0);

    public Transform? rootBone;
    public bool finished;

    protected override void Update()
    {
        if (rootBone == null) return;
        rootBone.LocalPosition = RootBonePosition;
        rootBone.LocalEulerAngles = RootBoneEuler;
    }
}
