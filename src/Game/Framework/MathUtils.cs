namespace Pavo;

public static class MathUtils
{
    /// <summary>Brings an angle into [0, 360]; 360 itself stays 360 (and so does any positive multiple of it).</summary>
    public static float Clamp360(float angle)
    {
        if (!float.IsFinite(angle)) return angle;
        // Huge angles would never move under repeated steps of 360 in single precision.
        if (MathF.Abs(angle) > 360f * 1024f)
        {
            float r = angle % 360f;
            if (angle > 0f) return r == 0f ? 360f : r;
            angle = r;
        }
        while (angle < 0f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        return angle;
    }
}
