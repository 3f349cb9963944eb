using System.Numerics;

namespace Edgewise.Engine.Physics;

/// <summary>Where a moving volume touches a standing one: the push direction (towards the mover), how deep, and where.</summary>
internal struct ShapeContact
{
    public Vector3 Normal;
    public float Depth;
    public Vector3 Point;
}

/// <summary>Overlap and contact tests between world shapes: spheres and oriented boxes (separating axes).</summary>
internal static class ShapeTests
{
    // Edge-edge axes must beat the face axes by a little before we trust them: faces give steadier contacts.
    private const float EdgeBias = 1.05f;
    private const float CornerTolerance = 0.01f;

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
        return SeparatingAxes(a, b, out _, out _);
    }

    private static bool SphereTouchesBox(in ColliderShape sphere, in ColliderShape box) =>
        Vector3.DistanceSquared(box.ClosestPoint(sphere.Center), sphere.Center) <= sphere.Radius * sphere.Radius;

    /// <summary>The contact that pushes <paramref name="mover"/> out of <paramref name="still"/>; false when they do not touch.</summary>
    public static bool Contact(in ColliderShape mover, in ColliderShape still, out ShapeContact contact)
    {
        contact = default;
        if (!mover.BoundsOverlap(still)) return false;
        if (mover.IsSphere && still.IsSphere) return SphereSphere(mover, still, out contact);
        if (mover.IsSphere) return SphereBox(mover, still, out contact);
        if (still.IsSphere)
        {
            if (!SphereBox(still, mover, out contact)) return false;
            contact.Normal = -contact.Normal;
            return true;
        }
        return BoxBox(mover, still, out contact);
    }

    private static bool SphereSphere(in ColliderShape a, in ColliderShape b, out ShapeContact contact)
    {
        contact = default;
        var d = a.Center - b.Center;
        float dist = d.Length();
        float reach = a.Radius + b.Radius;
        if (dist > reach) return false;
        contact.Normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        contact.Depth = reach - dist;
        contact.Point = b.Center + contact.Normal * b.Radius;
        return true;
    }

    /// <summary>Sphere against box; the normal points from the box towards the sphere.</summary>
    private static bool SphereBox(in ColliderShape sphere, in ColliderShape box, out ShapeContact contact)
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
            contact.Point = q;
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
        contact.Point = sphere.Center + contact.Normal * best;
        return true;
    }

    private static bool BoxBox(in ColliderShape a, in ColliderShape b, out ShapeContact contact)
    {
        contact = default;
        if (!SeparatingAxes(a, b, out var normal, out float depth)) return false;
        contact.Normal = normal;
        contact.Depth = depth;

        // The middle of the corners that dig in: a flat landing gives the middle of the face, so no false spin.
        var sum = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = a.Corner(i);
            if (b.Contains(p, CornerTolerance)) { sum += p; count++; }
            p = b.Corner(i);
            if (a.Contains(p, CornerTolerance)) { sum += p; count++; }
        }
        contact.Point = count > 0 ? sum / count : (a.ClosestPoint(b.Center) + b.ClosestPoint(a.Center)) * 0.5f;
        return true;
    }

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
