using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>Plays a popup in and out; the base finishes at once.</summary>
public class PopupAnimation : Behaviour
{
    public Popup? popup;

    public virtual void AnimateIn() => SceneManager.Instance?.OnSceneAnimatedIn(popup!);

    public virtual void AnimateOut() => SceneManager.Instance?.OnSceneAnimatedOut(popup!);
}

/// <summary>Slides <see cref="target"/> from <see cref="from"/> to <see cref="to"/>, decelerating on the way
/// in and running the same path backwards on the way out.</summary>
public class PopupFlyingAnimation : PopupAnimation
{
    public Transform? target;
    public Vector2 from;
    public Vector2 to;
    public float duration = 0.5f;

    private float time;
    private float direction;
    private float targetTime;

    // The per-frame step runs only while a flight is on.
    protected override void Awake() => Enabled = false;

    public bool IsRunning => Enabled;

    public override void AnimateIn()
    {
        if (target == null || duration <= 0f) { base.AnimateIn(); return; }
        Transform.LocalPosition = new Vector3(from, 0f);
        time = 0f;
        direction = 1f;
        targetTime = duration;
        Enabled = true;
    }

    public override void AnimateOut()
    {
        if (target == null || duration <= 0f) { base.AnimateOut(); return; }
        Transform.LocalPosition = new Vector3(to, 0f);
        time = duration;
        direction = -1f;
        targetTime = 0f;
        Enabled = true;
    }

    protected override void Update()
    {
        time += Time.SmoothDeltaTime * direction;
        bool ended = direction * time > targetTime;
        if (ended) time = targetTime;
        float u = 1f - time / duration;
        float k = MathF.Min(u * u, 1f);
        if (target.IsAlive()) target!.LocalPosition = new Vector3(to + (from - to) * k, 0f);
        if (!ended) return;
        Enabled = false;
        if (direction > 0f) SceneManager.Instance?.OnSceneAnimatedIn(popup!);
        else SceneManager.Instance?.OnSceneAnimatedOut(popup!);
    }
}

/// <summary>Pops the popup's object up from nothing (out-back) and back down (in-back).</summary>
public class PopupPoppingAnimation : PopupAnimation
{
    public float duration = 0.3f;

    private Tween _tween;

    public override void AnimateIn()
    {
        _tween.Kill();
        Transform.LocalScale = Vector3.Zero;
        _tween = Transform.TweenScale(1f, duration).SetEase(Ease.OutBack)
            .OnComplete(() => SceneManager.Instance?.OnSceneAnimatedIn(popup!));
    }

    public override void AnimateOut()
    {
        _tween.Kill();
        Transform.LocalScale = Vector3.One;
        _tween = Transform.TweenScale(0f, duration).SetEase(Ease.InBack)
            .OnComplete(() => SceneManager.Instance?.OnSceneAnimatedOut(popup!));
    }
}
