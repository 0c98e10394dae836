using System.Numerics;
using Engine.Input;

namespace Pavo;

/// <summary>What the first finger did this frame, for tools that follow one held finger.</summary>
public enum FingerEvent { None, Down, Hold, Up }

/// <summary>
/// Follows the first touch the way the glaze and stencil tools read it: a touch that begins outside the interface
/// is held; while held, moving or resting is a hold; its end (or cancel) releases it.
/// </summary>
public struct FirstTouch
{
    public bool Held { get; private set; }

    public FingerEvent Read(InputState input, out Vector2 position)
    {
        position = default;
        if (input.TouchCount == 0) return FingerEvent.None;
        var touch = input.GetTouch(0);
        position = touch.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (Held || !Utils.NonUIHold()) return FingerEvent.None;
                Held = true;
                return FingerEvent.Down;
            case TouchPhase.Moved or TouchPhase.Stationary:
                return Held ? FingerEvent.Hold : FingerEvent.None;
            default:
                if (!Held) return FingerEvent.None;
                Held = false;
                return FingerEvent.Up;
        }
    }

    public void Reset() => Held = false;
}
