using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The liquid surface inside a jug: it stays level as the jug tilts (up to <see cref="MaxLevelAngle"/>, past which
/// the walls would show it poking out) and sloshes when the jug moves, as a damped spring driven by the jug's
/// acceleration. Allocates nothing per frame.
/// </summary>
public sealed class Wobble : Behaviour
{
    public const float MaxLevelAngle = 35f;
    public MeshRenderer? liquid;
    public float stiffness = 60f;
    public float damping = 6f;
    /// <summary>Degrees of slosh per unit of acceleration.</summary>
    public float response = 2.2f;

    private Vector3 _lastPosition, _lastVelocity;
    private Vector2 _angle, _speed;
    private bool _started;

    public Vector2 Slosh => _angle;

    public void SetColor(Color color, Texture? texture)
    {
        if (liquid == null) return;
        var m = liquid.Material;
        m.MainTexture = texture;
        m.Color = texture != null ? Color.White : color;
    }

    protected override void OnEnable() => _started = false;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var parent = Transform.Parent;
        if (parent == null || dt <= 0) return;
        var p = Transform.Position;
        if (!_started)
        {
            _lastPosition = p;
            _lastVelocity = Vector3.Zero;
            _started = true;
        }
        var v = (p - _lastPosition) / dt;
        var a = (v - _lastVelocity) / dt;
        _lastPosition = p;
        _lastVelocity = v;
        // The liquid lags behind the push: accelerating along +x tips its surface down on the +x side.
        var push = new Vector2(-a.Z, a.X) * response * 0.01f;
        _speed += (push * stiffness - _angle * stiffness - _speed * damping) * dt;
        _angle += _speed * dt;
        _angle = Vector2.Clamp(_angle, new Vector2(-20), new Vector2(20));

        // Undo the jug's tilt (within limits) so the surface faces up, then add the slosh.
        var parentRot = parent.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(parentRot));
        float tilt = MathF.Acos(Math.Clamp(up.Y, -1, 1)) * 180f / MathF.PI;
        var level = Quaternion.Identity;
        if (tilt > 0.01f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, up);
            if (axis.LengthSquared() > 1e-8f)
                level = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Min(tilt, MaxLevelAngle) * MathF.PI / 180f);
        }
        var slosh = MathX.Euler(_angle.X, 0, _angle.Y);
        Transform.LocalRotation = level * slosh;
    }
}
