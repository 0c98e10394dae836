using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>How a finger's move on the screen maps onto a cake top: right stays right and up goes away from
/// the camera, both flattened onto the top, in the frame of <c>frame</c> (world when null).</summary>
public static class TopDirections
{
    public static Vector3 FromScreen(Vector2 pixels, Camera? camera, Transform? frame = null)
    {
        var right = Vector3.UnitX;
        var away = -Vector3.UnitZ;
        if (camera != null)
        {
            var inv = frame != null ? Quaternion.Inverse(frame.Rotation) : Quaternion.Identity;
            var r = Vector3.Transform(camera.Transform.Right, inv);
            var f = Vector3.Transform(camera.Transform.Forward, inv);
            r.Y = 0; f.Y = 0;
            if (r.LengthSquared() > 1e-6f) right = Vector3.Normalize(r);
            if (f.LengthSquared() > 1e-6f) away = Vector3.Normalize(f);
        }
        return right * pixels.X + away * pixels.Y;
    }
}
