using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>A gentle scale pulse on an option button that asks to be tapped; the bar switches it off once pictures are set.</summary>
public class AttentionPulse : Behaviour
{
    private Tween _tween;

    protected override void OnEnable()
    {
        _tween = Transform.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _tween.Kill();
        Transform.LocalScale = Vector3.One;
    }
}
