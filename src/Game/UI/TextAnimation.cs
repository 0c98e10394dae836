using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>A gentle endless pulse of its own scale (to 1.02 and back, half a second each) while shown.</summary>
public class TextAnimation : Behaviour
{
    public const float PulseScale = 1.02f;
    public const float HalfPeriod = 0.5f;

    private Sequence _pulse;

    protected override void OnEnable() => _pulse = Pulse(Transform);

    protected override void OnDisable()
    {
        _pulse.Kill();
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Starts the pulse on any object (the tutorial card's text uses it too).</summary>
    public static Sequence Pulse(Transform t) =>
        Tween.Sequence()
            .Append(t.TweenScale(PulseScale, HalfPeriod))
            .Append(t.TweenScale(1f, HalfPeriod))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(t.GameObject);
}
