using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// View changes of the gameplay camera, reduced to what the level flow needs until the camera tool with
/// panning lands: move to a pose, and "return to the centre" that finishes at once.
/// </summary>
public class CameraController : Behaviour
{
    public float toolX;
    private Sequence _cameraAnimation;

    public void Move(Transform t, float duration)
    {
        _cameraAnimation.Kill();
        _cameraAnimation = Tween.Sequence()
            .Append(Transform.TweenLocalPosition(t.Position, duration).SetEase(Ease.InOutCubic))
            .Join(Transform.TweenLocalRotation(t.Rotation, duration).SetEase(Ease.InOutCubic));
    }

    public void ResetCameraPosition(float speed, Action? onComplete)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { X = 0f };
        onComplete?.Invoke();
    }
}
