/*
 * Gives the physics code a sphere as a world shape for contact queries, and as unscaled mass
 * inputs with a scaled inertia per unit mass.
 */
using System.Numerics;
using Edgewise.Engine.Content;

namespace Edgewise.Engine.Physics;

/// <summary>A sphere volume in the object's own space, its radius scaled by the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override void ComputeShape(out ColliderShape shape)
    {
        WorldFrame(out _, out _, out _, out _, out var scale, out var m);
        float largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shape = ColliderShape.Sphere(Vector3.Transform(center, m), MathF.Abs(radius) * largest);
    }

    internal override void MassInputs(out Vector3 center, out Vector3 extent)
    {
        // The out parameter hides the field of the same name, so the field needs "this".
        center = this.center;
        extent = new Vector3(radius, 0f, 0f);
    }

    internal override Vector3 ScaledCenter => center * Transform.LossyScale;

    internal override Vector3 InertiaPerMass
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            // The floor keeps inertia above zero when radius or scale is zero: 0.4 * 0.005 * 0.005
            // = 0.00001.
            float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0.005f);
            // A solid sphere's 2/5 r², equal about each axis.
            return new Vector3(0.4f * r * r);
        }
    }

    public override void OnContentLoaded()
    {
        base.OnContentLoaded();
        // The negated test also rejects NaN, which "radius < 0" would let through; zero passes.
        if (!(radius >= 0f)) throw new ContentProblem("radius must not be negative");
    }
}
