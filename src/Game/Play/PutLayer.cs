using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tweening;

namespace Pavo;

/// <summary>
/// The player drags the next layer down onto the cake. The layer drops in from above, hovers 2 units over
/// its resting height and follows the finger; it can never be lifted higher than that, and reaching the
/// resting height puts it down, once. Let go close enough above its seat, the layer settles onto it; let go
/// higher, it floats back up to where it hovered and the hint shows again, so it never hangs half-way.
/// </summary>
public sealed class PutLayer
{
    public const float DropHeight = 5f;
    public const float HoverHeight = 2f;
    public const float DragScale = 5f;
    /// <summary>Released within this height above its seat, the layer settles onto it.</summary>
    public const float SeatSnapHeight = 0.5f;
    public const float SettleSeconds = 0.15f;
    public const float ReturnSeconds = 0.35f;

    public Cake Layer { get; }
    private readonly float _minY;
    private readonly float _maxY;
    private Vector2 _touchPos;
    private bool _touched;
    private bool _finished;
    private Tween _drop;

    public bool Finished { get; private set; }
    public bool Placed => _finished;

    public PutLayer(Cake layer)
    {
        Layer = layer;
        layer.GameObject.SetActive(true);
        var t = layer.Transform;
        _minY = t.LocalPosition.Y;
        t.LocalPosition = t.LocalPosition with { Y = _minY + DropHeight };
        _drop = t.TweenLocalPosition(t.LocalPosition with { Y = _minY + HoverHeight }, 1f);
        _maxY = _minY + HoverHeight;
        CakeSurface.SendStepEvent("miniLevelStarted", "layer", CakeSurface.StepId);
        var gp = Gameplay.Instance;
        if (gp != null)
        {
            gp.SwitchToSide();
            gp.ShowPutLayerTutorial(true);
            gp.ShowPreviewImage(false);
            gp.HideOptionBar();
        }
    }

    public float MinY => _minY;
    public float MaxY => _maxY;

    public void DoFrame()
    {
        if (Finished || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (Runtime.Current.Input.IsOverInterface(touch.Position)) break;
                _touched = true;
                _touchPos = touch.Position;
                Gameplay.Instance?.ShowPutLayerTutorial(false);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!_touched) break;
                if (_drop.IsActive()) _drop.Kill();
                var t = Layer.Transform;
                float y = t.LocalPosition.Y + (touch.Position.Y - _touchPos.Y) / Screen.Height * DragScale;
                _touchPos = touch.Position;
                if (y <= _minY)
                {
                    t.LocalPosition = t.LocalPosition with { Y = _minY };
                    Finish();
                }
                else
                {
                    t.LocalPosition = t.LocalPosition with { Y = MathF.Min(y, _maxY) };
                }
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!_touched) break;
                _touched = false;
                Released();
                break;
        }
    }

    private void Released()
    {
        if (_finished) return;
        var t = Layer.Transform;
        _drop.Kill();
        if (t.LocalPosition.Y - _minY <= SeatSnapHeight)
        {
            _drop = t.TweenLocalPosition(t.LocalPosition with { Y = _minY }, SettleSeconds).SetEase(Ease.InQuad).OnComplete(Finish);
            return;
        }
        _drop = t.TweenLocalPosition(t.LocalPosition with { Y = _maxY }, ReturnSeconds).SetEase(Ease.OutCubic);
        Gameplay.Instance?.ShowPutLayerTutorial(true);
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        CakeSurface.SendStepEvent("miniLevelCompleted", "layer", CakeSurface.StepId);
        CakeSurface.StepId++;
        Gameplay.Instance?.ShowPreviewImage(true);
        Ads.ShowInterstitial(() => Finished = true, "layer");
    }
}
