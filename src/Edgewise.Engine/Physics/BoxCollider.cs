using System.Numerics;

namespace Edgewise.Engine.Physics;

/// <summary>A box volume in the object's own space: <see cref="center"/> and full <see cref="size"/>, scaled by the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}
