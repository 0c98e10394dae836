using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Kestrova;

/// <summary>
/// The "buy me" animation of an upgrade button: a little wiggle and bounce every second and a half while it runs;
/// stopping it puts the button straight again.
/// </summary>
public class UpgradeAttention : Behaviour
{
    public const float Period = 1.5f;

    private Sequence _loop;
    public bool Running { get; private set; }

    public void Play()
    {
        if (Running) return;
        Running = true;
        var t = Transform;
        _loop = Tween.Sequence()
            .Append(t.TweenLocalEuler(new Vector3(0, 0, 7f), 0.12f).SetEase(Ease.OutSine))
            .Append(t.TweenLocalEuler(new Vector3(0, 0, -6f), 0.16f).SetEase(Ease.InOutSine))
            .Append(t.TweenLocalEuler(new Vector3(0, 0, 3f), 0.12f).SetEase(Ease.InOutSine))
            .Append(t.TweenLocalEuler(Vector3.Zero, 0.1f).SetEase(Ease.InSine))
            .Join(t.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.1f))
            .Append(t.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(Period - 0.7f)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(GameObject);
    }

    public void Stop()
    {
        if (!Running) return;
        Running = false;
        _loop.Kill();
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDisable() => Stop();
}
