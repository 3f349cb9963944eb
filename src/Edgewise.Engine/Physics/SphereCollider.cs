using System.Numerics;

namespace Edgewise.Engine.Physics;

/// <summary>A sphere volume in the object's own space, its radius scaled by the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
}
