using System.Numerics;
using System.Runtime.CompilerServices;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A collider's volume in world space for one physics step: an oriented box (centre, three unit axes,
/// half extents) or a sphere, with its axis-aligned bounds. A plain value so the step never allocates.
/// </summary>
internal struct ColliderShape
{
    public bool IsSphere;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public static ColliderShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        var s = new ColliderShape { Center = center, AxisX = axisX, AxisY = axisY, AxisZ = axisZ, Half = half };
        s.UpdateBounds();
        return s;
    }

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        var s = new ColliderShape
        {
            IsSphere = true, Center = center, Radius = radius,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ, Half = new Vector3(radius),
        };
        s.UpdateBounds();
        return s;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfOn(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>The smallest full thickness of the volume, which bounds how far it may jump between overlap tests.</summary>
    public readonly float Thinnest => IsSphere ? 2f * Radius : 2f * MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    /// <summary>Half of the volume's longest diagonal: the reach of a turn about its centre.</summary>
    public readonly float Reach => IsSphere ? Radius : Half.Length();

    public void UpdateBounds()
    {
        Vector3 e;
        if (IsSphere) e = new Vector3(Radius);
        else e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        Min = Center - e;
        Max = Center + e;
    }

    public void Translate(Vector3 offset)
    {
        Center += offset;
        Min += offset;
        Max += offset;
    }

    /// <summary>This shape carried rigidly: the point <paramref name="from"/> goes to <paramref name="to"/> and everything turns by <paramref name="turn"/>.</summary>
    public readonly ColliderShape Carried(Vector3 from, Quaternion turn, Vector3 to)
    {
        var s = this;
        s.Center = to + Vector3.Transform(Center - from, turn);
        if (!IsSphere)
        {
            s.AxisX = Vector3.Transform(AxisX, turn);
            s.AxisY = Vector3.Transform(AxisY, turn);
            s.AxisZ = Vector3.Transform(AxisZ, turn);
        }
        s.UpdateBounds();
        return s;
    }

    /// <summary>
    /// The bounds of <see cref="Carried"/> with the same arguments, worked out the same way, without making the
    /// whole carried volume: the broad phase wants only where a body's collider began the step.
    /// </summary>
    public readonly void CarriedBounds(Vector3 from, Quaternion turn, Vector3 to, out Vector3 min, out Vector3 max)
    {
        var center = to + Vector3.Transform(Center - from, turn);
        Vector3 e;
        if (IsSphere) e = new Vector3(Radius);
        else
        {
            e = Vector3.Abs(Vector3.Transform(AxisX, turn)) * Half.X + Vector3.Abs(Vector3.Transform(AxisY, turn)) * Half.Y +
                Vector3.Abs(Vector3.Transform(AxisZ, turn)) * Half.Z;
        }
        min = center - e;
        max = center + e;
    }

    public readonly bool BoundsOverlap(in ColliderShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The point of the volume nearest to <paramref name="p"/>; <paramref name="p"/> itself when it is inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        if (IsSphere)
        {
            float len = d.Length();
            return len <= Radius ? p : Center + d * (Radius / len);
        }
        return Center
               + AxisX * Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X)
               + AxisY * Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y)
               + AxisZ * Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
    }

    public readonly bool Contains(Vector3 p, float tolerance)
    {
        var d = p - Center;
        if (IsSphere) return d.LengthSquared() <= (Radius + tolerance) * (Radius + tolerance);
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X + tolerance &&
               MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y + tolerance &&
               MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z + tolerance;
    }

    /// <summary>Corner <paramref name="i"/> (0..7) of a box; bit 0 picks +x, bit 1 +y, bit 2 +z.</summary>
    public readonly Vector3 Corner(int i) =>
        Center
        + AxisX * ((i & 1) != 0 ? Half.X : -Half.X)
        + AxisY * ((i & 2) != 0 ? Half.Y : -Half.Y)
        + AxisZ * ((i & 4) != 0 ? Half.Z : -Half.Z);

    /// <summary>Half the width of the volume's shadow on the unit axis <paramref name="axis"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float ProjectedRadius(Vector3 axis) =>
        IsSphere
            ? Radius
            : Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) +
              Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));
}
