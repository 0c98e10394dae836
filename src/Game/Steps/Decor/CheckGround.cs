using System.Numerics;
using Engine;
using Engine.Physics;

namespace Pavo;

/// <summary>Reports each frame whether something of <see cref="layerMask"/> lies within one unit below it,
/// along its own down axis.</summary>
public sealed class CheckGround : Behaviour
{
    public const float Reach = 1f;
    public int layerMask = ~0;
    public bool groundCheck;

    protected override void Update() => groundCheck = Probe();

    public bool Probe() => Physics.Raycast(new Ray(Transform.Position, -Transform.Up), out _, Reach, layerMask);
}
