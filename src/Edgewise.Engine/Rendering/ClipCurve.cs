using System.Numerics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// Keys of one property of one object in a clip: <see cref="path"/> names a child of the animated object by
/// '/'-separated names ("" for the object itself). Keys are in time order.
/// </summary>
public sealed class ClipCurve
{
    public string path = "";
    public ClipProperty property = ClipProperty.LocalPosition;
    public KeyInterpolation interpolation = KeyInterpolation.Linear;
    public ClipKey[] keys = Array.Empty<ClipKey>();

    /// <summary>The value at <paramref name="time"/> seconds, held at the first and last key outside them.</summary>
    public Vector3 Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return default;
        if (time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        int i = 0;
        while (k[i + 1].time < time) i++;
        float span = k[i + 1].time - k[i].time;
        float t = span > 0 ? (time - k[i].time) / span : 1f;
        switch (interpolation)
        {
            case KeyInterpolation.Step:
                return k[i].value;
            case KeyInterpolation.Linear:
                return Vector3.Lerp(k[i].value, k[i + 1].value, t);
            default:
                var m0 = Tangent(i) * span;
                var m1 = Tangent(i + 1) * span;
                float t2 = t * t, t3 = t2 * t;
                return (2 * t3 - 3 * t2 + 1) * k[i].value + (t3 - 2 * t2 + t) * m0 +
                       (-2 * t3 + 3 * t2) * k[i + 1].value + (t3 - t2) * m1;
        }
    }

    /// <summary>Slope per second at key <paramref name="i"/>: flat at the ends, Catmull-Rom inside.</summary>
    private Vector3 Tangent(int i)
    {
        if (i == 0 || i == keys.Length - 1) return Vector3.Zero;
        float dt = keys[i + 1].time - keys[i - 1].time;
        return dt > 0 ? (keys[i + 1].value - keys[i - 1].value) / dt : Vector3.Zero;
    }
}
