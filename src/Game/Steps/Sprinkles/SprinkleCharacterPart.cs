using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>A part of the tool rig that reacts when the finger touches and lifts (the shaker skin, the target
/// marker). Every operation is empty here; each part overrides what it shows.</summary>
public class SprinkleCharacterPart : Behaviour
{
    public virtual void SetPosition(Vector3 position) { }
    public virtual void Appear() { }
    public virtual void Disappear() { }
    public virtual void Press(float animDuration) { }
    public virtual void Release() { }
}
