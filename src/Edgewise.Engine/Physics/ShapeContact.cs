using System.Numerics;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Where a moving volume touches a standing one: the push direction (towards the mover), how deep, and the points
/// of touch, written into a buffer the caller owns (up to <see cref="ShapeQueries.MaxPoints"/>).
/// </summary>
internal struct ShapeContact
{
    public Vector3 Normal;
    public float Depth;
    public int PointCount;
}
