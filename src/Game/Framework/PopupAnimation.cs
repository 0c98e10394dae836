using System.Numerics;
using Engine;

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

    private float _t = -1f;
    private bool _in;

    public override void AnimateIn() => Begin(true);

    public override void AnimateOut() => Begin(false);

    private void Begin(bool entering)
    {
        _in = entering;
        _t = 0f;
        Transform.LocalScale = entering ? Vector3.Zero : Vector3.One;
        if (duration <= 0f) Finish();
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        _t += Time.DeltaTime;
        if (_t >= duration) { Finish(); return; }
        float x = _t / duration;
        const float s = 1.70158f;
        float v = _in
            ? 1f + (s + 1f) * MathF.Pow(x - 1f, 3) + s * MathF.Pow(x - 1f, 2)
            : 1f - ((s + 1f) * x * x * x - s * x * x);
        Transform.LocalScale = new Vector3(v);
    }

    private void Finish()
    {
        _t = -1f;
        Transform.LocalScale = _in ? Vector3.One : Vector3.Zero;
        if (_in) SceneManager.Instance?.OnSceneAnimatedIn(popup!);
        else SceneManager.Instance?.OnSceneAnimatedOut(popup!);
    }
}
