using System.Numerics;

namespace Edgewise.Engine.Splines;

/// <summary>
/// One node of a <see cref="Spline"/>, in the spline object's local space (world units): where the curve
/// passes and the handle point it leaves towards. The curve arrives at the node from the mirror of the
/// handle about the position, so the track runs through the node without a kink.
/// </summary>
public struct SplineNode : IEquatable<SplineNode>
{
    public Vector3 position;
    public Vector3 direction;

    public SplineNode(Vector3 position, Vector3 direction)
    {
        this.position = position;
        this.direction = direction;
    }

    /// <summary>The unit vector from the position towards the handle; zero when the handle sits on the position.</summary>
    public readonly Vector3 Heading
    {
        get
        {
            var d = direction - position;
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        }
    }

    public readonly bool Equals(SplineNode other) => position == other.position && direction == other.direction;
    public override readonly bool Equals(object? obj) => obj is SplineNode n && Equals(n);
    public override readonly int GetHashCode() => HashCode.Combine(position, direction);
    public static bool operator ==(SplineNode a, SplineNode b) => a.Equals(b);
    public static bool operator !=(SplineNode a, SplineNode b) => !a.Equals(b);
    public override readonly string ToString() => $"node {position} -> {direction}";
}
