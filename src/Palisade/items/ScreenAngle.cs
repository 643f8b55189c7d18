using System.Numerics;

namespace Palisade.Items;

/// <summary>Angles between points on the screen, as the facing of an item reads them.</summary>
public static class ScreenAngle
{
    /// <summary>
    /// The angle at B from the ray towards A to the ray towards C, turning clockwise, in degrees in [0, 360).
    /// With screen axes (x right, y up) a quarter turn from (0, 1) to (1, 0) is 90.
    /// </summary>
    public static float Clockwise(Vector2 A, Vector2 B, Vector2 C)
    {
        var u = A - B;
        var v = C - B;
        float theta = _UnsignedAngle(u, v);
        float cross = u.X * v.Y - u.Y * v.X;
        float a = (cross >= 0f ? 1f : -1f) * theta;
        return a > 0f ? 360f - a : -a;
    }

    private static float _UnsignedAngle(Vector2 u, Vector2 v)
    {
        double lengths = Math.Sqrt((double)u.LengthSquared() * v.LengthSquared());
        if (lengths < 1e-15) return 0f;
        double cos = Math.Clamp(Vector2.Dot(u, v) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * 180.0 / Math.PI);
    }
}
