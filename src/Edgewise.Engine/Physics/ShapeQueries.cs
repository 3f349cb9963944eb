using System.Numerics;
using System.Runtime.CompilerServices;

namespace Edgewise.Engine.Physics;

/// <summary>Overlap and contact queries between world shapes (the narrow phase): spheres and oriented boxes (separating axes).</summary>
internal static class ShapeQueries
{
    // Edge-edge axes must beat the face axes by a little before we trust them: faces give steadier contacts.
    private const float EdgeBias = 1.05f;
    private const float CornerTolerance = 0.01f;
    // A body this shallow into the top of a box rests on it, even where a side overlaps less: without this, a body
    // sliding along a track of boxes would stub itself on the side of each next box at the seams.
    private const float TopSnap = 0.05f;

    public const int MaxPoints = 16;

    public static bool Overlaps(in ColliderShape a, in ColliderShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereTouchesBox(a, b);
        if (b.IsSphere) return SphereTouchesBox(b, a);
        return NoSeparatingAxis(a, b);
    }

    private static bool SphereTouchesBox(in ColliderShape sphere, in ColliderShape box) =>
        Vector3.DistanceSquared(box.ClosestPoint(sphere.Center), sphere.Center) <= sphere.Radius * sphere.Radius;

    /// <summary>
    /// The contact that pushes <paramref name="mover"/> out of <paramref name="still"/>, with <paramref name="up"/> the
    /// unit direction against gravity (zero for none); false when they do not touch.
    /// </summary>
    public static bool Contact(in ColliderShape mover, in ColliderShape still, Vector3 up, Vector3[] points, out ShapeContact contact)
    {
        contact = default;
        if (!mover.BoundsOverlap(still)) return false;
        bool hit;
        if (mover.IsSphere && still.IsSphere) hit = SphereSphere(mover, still, points, out contact);
        else if (mover.IsSphere)
        {
            hit = SphereBox(mover, still, points, out contact);
            if (hit) SnapToTop(mover, still, up, ref contact);
        }
        else if (still.IsSphere)
        {
            hit = SphereBox(still, mover, points, out contact);
            contact.Normal = -contact.Normal;
        }
        else
        {
            hit = BoxBox(mover, still, points, out contact);
            if (hit) SnapToTop(mover, still, up, ref contact);
        }
        return hit;
    }

    /// <summary>Makes a shallow touch from above a landing on the box's top face.</summary>
    private static void SnapToTop(in ColliderShape mover, in ColliderShape box, Vector3 up, ref ShapeContact contact)
    {
        if (up == Vector3.Zero) return;
        int top = 0;
        float best = 0f;
        for (int i = 0; i < 3; i++)
        {
            float d = Vector3.Dot(box.Axis(i), up);
            if (MathF.Abs(d) > MathF.Abs(best)) { best = d; top = i; }
        }
        // Walls and steep slopes are sides, not tops.
        if (MathF.Abs(best) < 0.7f) return;
        var axis = best > 0f ? box.Axis(top) : -box.Axis(top);
        float above = Vector3.Dot(mover.Center - box.Center, axis);
        if (above <= 0f) return;
        float depth = mover.ProjectedRadius(axis) + box.HalfOn(top) - above;
        if (depth < 0f || depth > TopSnap || Vector3.Dot(contact.Normal, axis) > 0.999f) return;
        contact.Normal = axis;
        contact.Depth = depth;
    }

    private static bool SphereSphere(in ColliderShape a, in ColliderShape b, Vector3[] points, out ShapeContact contact)
    {
        contact = default;
        var d = a.Center - b.Center;
        float dist = d.Length();
        float reach = a.Radius + b.Radius;
        if (dist > reach) return false;
        contact.Normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        contact.Depth = reach - dist;
        points[0] = b.Center + contact.Normal * b.Radius;
        contact.PointCount = 1;
        return true;
    }

    /// <summary>Sphere against box; the normal points from the box towards the sphere.</summary>
    private static bool SphereBox(in ColliderShape sphere, in ColliderShape box, Vector3[] points, out ShapeContact contact)
    {
        contact = default;
        var q = box.ClosestPoint(sphere.Center);
        var d = sphere.Center - q;
        float distSq = d.LengthSquared();
        if (distSq > sphere.Radius * sphere.Radius) return false;
        if (distSq > 1e-12f)
        {
            float dist = MathF.Sqrt(distSq);
            contact.Normal = d / dist;
            contact.Depth = sphere.Radius - dist;
            points[0] = q;
            contact.PointCount = 1;
            return true;
        }
        // The centre is inside the box: leave through the nearest face.
        var local = sphere.Center - box.Center;
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float along = Vector3.Dot(local, box.Axis(i));
            float gap = box.HalfOn(i) - MathF.Abs(along);
            if (gap < best)
            {
                best = gap;
                contact.Normal = along >= 0f ? box.Axis(i) : -box.Axis(i);
            }
        }
        contact.Depth = sphere.Radius + best;
        points[0] = sphere.Center + contact.Normal * best;
        contact.PointCount = 1;
        return true;
    }

    private static bool BoxBox(in ColliderShape a, in ColliderShape b, Vector3[] points, out ShapeContact contact)
    {
        contact = default;
        if (!SeparatingAxes(a, b, out var normal, out float depth)) return false;
        contact.Normal = normal;
        contact.Depth = depth;

        // Every corner that digs in is a point of touch: a box lying on a face is held at four corners, so it
        // neither rocks nor tips when it slides.
        int count = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = a.Corner(i);
            if (b.Contains(p, CornerTolerance)) points[count++] = p;
        }
        for (int i = 0; i < 8; i++)
        {
            var p = b.Corner(i);
            if (a.Contains(p, CornerTolerance)) points[count++] = p;
        }
        // Edge across edge: no corner inside, touch between the two nearest points.
        if (count == 0) points[count++] = (a.ClosestPoint(b.Center) + b.ClosestPoint(a.Center)) * 0.5f;
        contact.PointCount = count;
        return true;
    }

    /// <summary>
    /// What <see cref="SeparatingAxes"/> answers, without the axis of least overlap: the same axes in the same order
    /// with the same sums, so the two never disagree. The trigger pass asks only this, for every touching pair at every step.
    /// </summary>
    private static bool NoSeparatingAxis(in ColliderShape a, in ColliderShape b)
    {
        var t = a.Center - b.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(a.Axis(i), a, b, t)) return false;
            if (Separates(b.Axis(i), a, b, t)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float lenSq = axis.LengthSquared();
                if (lenSq < 1e-6f) continue;
                axis /= MathF.Sqrt(lenSq);
                if (Separates(axis, a, b, t)) return false;
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Separates(Vector3 axis, in ColliderShape a, in ColliderShape b, Vector3 t) =>
        a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(Vector3.Dot(t, axis)) < 0f;

    /// <summary>Separating-axis test of two boxes; on overlap gives the axis of least overlap, pointing from b to a.</summary>
    private static bool SeparatingAxes(in ColliderShape a, in ColliderShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        float score = float.MaxValue;
        var t = a.Center - b.Center;
        for (int i = 0; i < 3; i++)
        {
            if (!TryAxis(a.Axis(i), a, b, t, 1f, ref normal, ref depth, ref score)) return false;
            if (!TryAxis(b.Axis(i), a, b, t, 1f, ref normal, ref depth, ref score)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float lenSq = axis.LengthSquared();
                if (lenSq < 1e-6f) continue; // parallel edges: the face axes already cover them
                axis /= MathF.Sqrt(lenSq);
                if (!TryAxis(axis, a, b, t, EdgeBias, ref normal, ref depth, ref score)) return false;
            }
        }
        return true;
    }

    // Fifteen of these make one separating-axis test, the narrow phase's inner loop: worth having inline.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryAxis(Vector3 axis, in ColliderShape a, in ColliderShape b, Vector3 t, float bias,
        ref Vector3 normal, ref float depth, ref float score)
    {
        float along = Vector3.Dot(t, axis);
        float overlap = a.ProjectedRadius(axis) + b.ProjectedRadius(axis) - MathF.Abs(along);
        if (overlap < 0f) return false;
        if (overlap * bias < score)
        {
            score = overlap * bias;
            depth = overlap;
            normal = along >= 0f ? axis : -axis;
        }
        return true;
    }
}
