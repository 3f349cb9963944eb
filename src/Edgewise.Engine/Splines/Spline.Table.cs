using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Splines;

// The arc-length table: for each segment a run of (distance, curve time) pairs, fine enough that a
// straight line between two entries stays within a hair of the curve.
public sealed partial class Spline
{
    /// <summary>Table spacing along the control polygon, world units.</summary>
    private const float TableSpacing = 0.05f;
    private const int MinStepsPerSegment = 16;
    private const int MaxStepsPerSegment = 4096;

    // Reused across rebuilds; only grows.
    private float[] _tableDistance = Array.Empty<float>();
    private float[] _tableTime = Array.Empty<float>();
    private int[] _tableSegment = Array.Empty<int>();
    private int _tableCount;

    private void EnsureTable()
    {
        if (_builtVersion == _version && _builtCount == nodes.Count) return;
        RebuildTable();
    }

    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RebuildTable()
    {
        _builtVersion = _version;
        _builtCount = nodes.Count;
        _tableCount = 0;
        _length = 0f;
        int segments = SegmentCount;
        if (segments == 0) return;

        int total = 1;
        for (int s = 0; s < segments; s++) total += StepsFor(s);
        if (_tableDistance.Length < total)
        {
            _tableDistance = new float[total];
            _tableTime = new float[total];
            _tableSegment = new int[total];
        }

        Put(0f, 0, 0f);
        float length = 0f;
        for (int s = 0; s < segments; s++)
        {
            Controls(s, out var p0, out var p1, out var p2, out var p3);
            int steps = StepsFor(s);
            var previous = p0;
            for (int i = 1; i <= steps; i++)
            {
                float t = (float)i / steps;
                var p = Bezier(p0, p1, p2, p3, t);
                length += Vector3.Distance(previous, p);
                previous = p;
                Put(length, s, t);
            }
        }
        _length = length;
    }

    private void Put(float distance, int segment, float time)
    {
        _tableDistance[_tableCount] = distance;
        _tableSegment[_tableCount] = segment;
        _tableTime[_tableCount] = time;
        _tableCount++;
    }

    private int StepsFor(int segment)
    {
        Controls(segment, out var p0, out var p1, out var p2, out var p3);
        float polygon = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
        int steps = (int)MathF.Ceiling(polygon / TableSpacing);
        return Math.Clamp(steps, MinStepsPerSegment, MaxStepsPerSegment);
    }

    private void Controls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        var a = nodes[segment];
        var b = nodes[segment + 1];
        p0 = a.position;
        p1 = a.direction;
        p2 = 2f * b.position - b.direction;
        p3 = b.position;
    }

    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Evaluate(float distance, out Vector3 location, out Vector3 tangent)
    {
        EnsureTable();
        int segments = SegmentCount;
        if (segments == 0)
        {
            // A single node is a point; its handle still says which way it faces.
            if (nodes.Count == 1)
            {
                var n = nodes[0];
                var heading = n.Heading;
                tangent = heading == Vector3.Zero ? MathUtil.Forward : heading;
                location = n.position + tangent * distance;
            }
            else
            {
                tangent = MathUtil.Forward;
                location = tangent * distance;
            }
            return;
        }

        if (!(distance > 0f))
        {
            // Also catches NaN, which lands on the start rather than poisoning positions.
            Controls(0, out var p0, out var p1, out var p2, out var p3);
            tangent = Direction(p0, p1, p2, p3, 0f);
            location = float.IsNaN(distance) ? p0 : p0 + tangent * distance;
            return;
        }
        if (distance >= _length)
        {
            Controls(segments - 1, out var p0, out var p1, out var p2, out var p3);
            tangent = Direction(p0, p1, p2, p3, 1f);
            location = p3 + tangent * (distance - _length);
            return;
        }

        // Largest entry at or before the distance.
        int lo = 0, hi = _tableCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_tableDistance[mid] <= distance) lo = mid;
            else hi = mid;
        }
        int segment = _tableSegment[hi];
        float t0 = _tableSegment[lo] == segment ? _tableTime[lo] : 0f;
        float t1 = _tableTime[hi];
        float span = _tableDistance[hi] - _tableDistance[lo];
        float f = span > 0f ? (distance - _tableDistance[lo]) / span : 0f;
        float time = t0 + (t1 - t0) * f;

        Controls(segment, out var q0, out var q1, out var q2, out var q3);
        location = Bezier(q0, q1, q2, q3, time);
        tangent = Direction(q0, q1, q2, q3, time);
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>Unit derivative; where a handle sits on its node the derivative vanishes, so look a little further.</summary>
    private static Vector3 Direction(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        var d = 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        d = t < 0.5f ? p2 - p0 : p3 - p1;
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        d = p3 - p0;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : MathUtil.Forward;
    }
}
