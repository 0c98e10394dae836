using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweening;
using Pavo;

namespace Kestrova;

/// <summary>
/// A bakery customer: walks in to the counter, shows the cake it wants in a speech bubble, waits, pays, takes
/// its box and walks out (or leaves empty-handed); in the delivery it carries the finished cake over and hands
/// it on. The bakery and the delivery scene drive it; its animator only hears the triggers.
/// <para><see cref="start"/>, <see cref="end"/> and <see cref="endToGiveCake"/> are in the parent's space (the
/// scene that placed the customer may change them after loading). A new walk cancels the running walk, a new
/// turn the running turn.</para>
/// </summary>
public sealed class Clients : Behaviour
{
    /// <summary>Every walk's speed, units per second.</summary>
    public const float WalkSpeed = 5f;
    /// <summary>A finished cake better than this pleases the customer.</summary>
    public const float HappyMatch = 0.3f;
    public const float LeaveDelay = 0.7f;

    /// <summary>At the counter the customer faces the player: toward +z of the parent's space.</summary>
    public static readonly Vector3 TowardCounterFront = new(0, 0, 1);

    private static readonly string[] IdleTriggers = { ClientClips.Idle0, ClientClips.Idle1 };

    public Animator? animator;
    public Vector3 start = new(-9f, 0f, 0f), end = Vector3.Zero, endToGiveCake = Vector3.Zero;
    /// <summary>The picture inside the speech bubble; the bubble is its parent.</summary>
    public SpriteRenderer? preview;
    public GameObject? angryFx;
    public Transform? cakeTransform;
    public Transform? cakeGiveTransform;
    public ParticleEmitter[] PositiveEmitters = Array.Empty<ParticleEmitter>();
    public ParticleEmitter[] NagetiveEmitters = Array.Empty<ParticleEmitter>();
    public ClientFace? face;

    private Tween _moveTween, _turnTween, _bubbleTween, _later, _later2;

    public GameObject? Bubble => preview?.Transform.Parent?.GameObject;
    public bool Walking => _moveTween.IsActive();
    public bool Turning => _turnTween.IsActive();

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        face ??= GetComponent<ClientFace>();
    }

    protected override void OnDestroy() => StopAll();

    // ---- placing -----------------------------------------------------------------------------------------

    public void Init()
    {
        StopAll();
        Transform.LocalPosition = start;
        HideBubble();
        if (angryFx != null) angryFx.SetActive(false);
    }

    public void SetPreview(Texture? texture)
    {
        if (preview == null) return;
        preview.Texture = texture;
        preview.Pivot = new Vector2(0.5f, 0.5f);
        if (texture == null || texture.Width <= 0 || texture.Height <= 0) { preview.UvRect = Rect.UnitUv; return; }
        // The picture's (0, 0, 256, 256) rectangle in pixels.
        preview.UvRect = new Rect(0, 0, MathF.Min(1f, 256f / texture.Width), MathF.Min(1f, 256f / texture.Height));
    }

    // ---- the counter -------------------------------------------------------------------------------------

    public void WalkIn()
    {
        Trigger(ClientClips.WalkIn, PetFaces.Expression.Happy);
        var to = World(end);
        Turn(to, 1f, null);
        MoveTo(to, WalkSpeed, OnClientWalkinComplete);
    }

    /// <summary>Arrived at the counter: turn to the player, then the bubble grows in; an order for a
    /// free-style cake makes the customer cross (it wants something special).</summary>
    public void OnClientWalkinComplete()
    {
        Turn(World(end + TowardCounterFront), 0.8f, ShowBubble);
        if (Gameplay.PreviewLevel is { } next && next.IsAlive() && next.style == LevelStyle.FreeStyle) Angry();
        else Idle();
    }

    public void Waiting()
    {
        StopAll();
        Transform.LocalPosition = end;
        // Standing at the counter means facing the player, whichever way it came from.
        Transform.LookAt(World(end + TowardCounterFront));
        Idle();
    }

    public void Idle() => Trigger(IdleTriggers[Runtime.Current.Random.Range(0, 2)], PetFaces.Expression.Happy);

    public void Angry()
    {
        Trigger(ClientClips.Angry, PetFaces.Expression.Angry);
        if (angryFx != null) angryFx.SetActive(true);
    }

    public void Excited() => Trigger(ClientClips.Excited, PetFaces.Expression.Excited);

    public void Pay(bool happy) => Trigger(happy ? ClientClips.Pay0 : ClientClips.Pay1, happy ? PetFaces.Expression.Love : PetFaces.Expression.Sad);

    public static bool IsPleased(float match) => match > HappyMatch;

    /// <summary>The finished level's match. Read from the level itself even when it is already on its way
    /// out (the counter clears the boxed cake in the same moment the customer takes the box).</summary>
    public static float FinishedMatch => ResultLevel.Override?.Match ?? (Gameplay.Level is { } level ? level.Match : 0f);

    public void TakeCake(Transform cake)
    {
        if (IsPleased(FinishedMatch)) PlayPositiveFX();
        else PlayNegativeFX();
        if (cakeTransform == null) return;
        cake.SetParent(cakeTransform, true);
        cake.TweenLocalRotation(MathX.Euler(0, MathX.ToEuler(cake.LocalRotation).Y, 0), 0.45f);
        cake.TweenLocalPosition(Vector3.Zero, 0.45f);
    }

    public void WalkOut()
    {
        Trigger(ClientClips.WalkOut, PetFaces.Expression.Happy);
        LeaveSoon();
    }

    public void WalkOutWithOutCake()
    {
        Trigger(ClientClips.WalkIn, PetFaces.Expression.Sad);
        HideBubble();
        LeaveSoon();
    }

    // Whatever walk was under way stops here: a customer sent away never reaches the counter.
    private void LeaveSoon()
    {
        _moveTween.Kill();
        _turnTween.Kill();
        _later.Kill();
        _later2.Kill();
        _later = Tween.DelayedCall(LeaveDelay, () =>
        {
            var to = World(start);
            Turn(to, 0.5f, null);
            MoveTo(to, WalkSpeed, Idle);
        }, realtime: true).SetLink(GameObject);
    }

    // ---- the delivery ------------------------------------------------------------------------------------

    public void WalkToGive()
    {
        Trigger(ClientClips.WalkOut, PetFaces.Expression.Happy);
        MoveTo(World(endToGiveCake), WalkSpeed, Giving);
    }

    public void Giving()
    {
        Trigger(ClientClips.Giving, PetFaces.Expression.Excited);
        var level = ResultLevel.Current?.LevelObject;
        if (level.IsAlive() && cakeGiveTransform != null)
        {
            level!.Transform.SetParent(cakeGiveTransform, false);
            level.Transform.LocalPosition = Vector3.Zero;
            level.Transform.LocalRotation = Quaternion.Identity;
        }
        _later.Kill();
        _later2.Kill();
        _later = Tween.DelayedCall(2f, () =>
        {
            Idle();
            _later2 = Tween.DelayedCall(2.7f, Excited, realtime: true).SetLink(GameObject);
        }, realtime: true).SetLink(GameObject);
    }

    // ---- effects -----------------------------------------------------------------------------------------

    public void PlayPositiveFX()
    {
        foreach (var e in PositiveEmitters) if (e != null) e.Emit();
    }

    public void PlayNegativeFX()
    {
        foreach (var e in NagetiveEmitters) if (e != null) e.Emit();
    }

    // ---- motion ------------------------------------------------------------------------------------------

    /// <summary>Walks in a straight line to the world point at <paramref name="speed"/> units a second; a walk
    /// to where it already stands ends at once.</summary>
    public void MoveTo(Vector3 position, float speed, Action? onComplete)
    {
        _moveTween.Kill();
        float seconds = speed > 0f ? Vector3.Distance(Transform.Position, position) / speed : 0f;
        if (seconds <= 0f)
        {
            Transform.Position = position;
            onComplete?.Invoke();
            return;
        }
        _moveTween = Transform.TweenPosition(position, seconds).SetEase(Ease.Linear);
        if (onComplete != null) _moveTween.OnComplete(onComplete);
    }

    /// <summary>Turns to look at the world point over <paramref name="time"/> seconds.</summary>
    public void Turn(Vector3 towards, float time, Action? onComplete)
    {
        _turnTween.Kill();
        if (time <= 0f || (towards - Transform.Position).LengthSquared() < 1e-8f)
        {
            if ((towards - Transform.Position).LengthSquared() >= 1e-8f) Transform.LookAt(towards);
            onComplete?.Invoke();
            return;
        }
        _turnTween = Transform.TweenLookAt(towards, time);
        if (onComplete != null) _turnTween.OnComplete(onComplete);
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    private void Trigger(string trigger, PetFaces.Expression mood)
    {
        animator?.SetTrigger(trigger);
        face?.SetMood(mood);
        if (trigger != ClientClips.Angry && angryFx != null && angryFx.ActiveSelf) angryFx.SetActive(false);
    }

    private Vector3 World(Vector3 local) => Transform.Parent?.TransformPoint(local) ?? local;

    private void ShowBubble()
    {
        var bubble = Bubble;
        if (bubble == null) return;
        _bubbleTween.Kill();
        bubble.Transform.LocalScale = Vector3.Zero;
        bubble.SetActive(true);
        _bubbleTween = bubble.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    private void HideBubble()
    {
        _bubbleTween.Kill();
        Bubble?.SetActive(false);
    }

    private void StopAll()
    {
        _moveTween.Kill();
        _turnTween.Kill();
        _bubbleTween.Kill();
        _later.Kill();
        _later2.Kill();
    }
}
