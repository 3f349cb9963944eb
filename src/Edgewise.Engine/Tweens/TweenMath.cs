using System.Numerics;

namespace Edgewise.Engine.Tweens;

/// <summary>Interpolation helpers of the tween kit: the Catmull-Rom point and a slerp that also overshoots.</summary>
public static class TweenMath
{
    /// <summary>
    /// The uniform Catmull-Rom curve between <paramref name="p1"/> (t = 0) and <paramref name="p2"/> (t = 1), shaped
    /// by the neighbours <paramref name="p0"/> and <paramref name="p3"/>. It passes through its middle points exactly.
    /// </summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// Turns from <paramref name="a"/> towards <paramref name="b"/> along the shorter arc. Unlike the library slerp
    /// it keeps going past 0 and 1, so overshooting easings (back, elastic) swing past the target and back.
    /// </summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f)
        {
            // Nearly the same orientation: a straight blend is exact enough and avoids dividing by a tiny sine.
            return Quaternion.Normalize(new Quaternion(
                a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        }
        float angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(angle);
        float wa = MathF.Sin((1f - t) * angle) / sin;
        float wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(new Quaternion(
            wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W));
    }
}
