using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A volume that the physics world tests for trigger entries and solid contacts. It takes part while it is
/// enabled and its object is active: it joins the <see cref="PhysicsWorld"/> on enable and leaves on disable
/// or destruction. It belongs to the nearest <see cref="Rigidbody"/> on its object or above it; one without a
/// body is static (the track, most traps).
/// </summary>
public abstract class Collider : Component, IContentLoaded
{
    /// <summary>A trigger reports entries and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>How much of the speed into a solid contact comes back out, 0..1; the two sides are averaged.</summary>
    public float bounciness;

    /// <summary>Coulomb friction of a solid contact (tangential impulse up to this times the normal one); averaged.</summary>
    public float friction = 0.6f;

    internal PhysicsWorld? World;
    internal int Id;
    // Counts registrations, so that a pair from before a disable is not mistaken for a pair after it.
    internal int Generation;
    // Per-step scratch the world fills in: the world volume at the end of the step and the body it moves with.
    internal ColliderShape Shape;
    internal Rigidbody? StepBody;

    /// <summary>The body this collider moves with: the nearest rigid body on its object or a parent, if that body is active and enabled.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Which body is nearest only changes when this object or one above it is re-parented or gets or loses
            // a body; the walk up the tree is kept until then, as every physics step asks for every collider.
            var transform = OwnTransform;
            int lineage = transform.LineageVersion;
            if (lineage != _nearestBodyVersion)
            {
                _nearestBody = null;
                for (var t = transform; t != null && _nearestBody == null; t = t.Parent)
                    _nearestBody = t.SceneObject.GetComponent<Rigidbody>();
                _nearestBodyVersion = lineage;
            }
            var body = _nearestBody;
            return body != null && body.IsActiveAndEnabled ? body : null;
        }
    }

    /// <summary>
    /// True when the walk up the tree kept from an earlier step found no body and nothing above has changed since:
    /// <see cref="AttachedRigidbody"/> is then null without asking any further.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected bool KnownBodiless(Transform transform) =>
        _nearestBody == null && transform.LineageVersion == _nearestBodyVersion;

    // A component's transform never changes; kept here, every step reads it for every collider without going
    // through the object.
    private Transform? _ownTransform;
    private protected Transform OwnTransform => _ownTransform ??= Transform;

    // The broad-phase bounds made from Shape in the last step without a body, kept with it (see RefreshStillShape).
    internal Vector3 StillBroadMin, StillBroadMax;

    private Rigidbody? _nearestBody;
    private int _nearestBodyVersion = -1;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsRegistered => World != null;

    /// <summary>The world-space axis-aligned box around the volume as the transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var s);
            return new Bounds(s.Min, s.Max);
        }
    }

    /// <summary>The point of the volume nearest to <paramref name="worldPoint"/> (world units); the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        ComputeShape(out var s);
        return s.ClosestPoint(worldPoint);
    }

    /// <summary>The world volume for the transform as it stands now.</summary>
    internal abstract void ComputeShape(out ColliderShape shape);

    /// <summary>
    /// Brings <see cref="Shape"/> up to date for a step in which the collider rides on no body. Nothing else writes
    /// it then, so a volume that was kept from the last such step can stay where it is: true then, and the broad
    /// bounds made from it in that step stand too.
    /// </summary>
    internal virtual bool RefreshStillShape()
    {
        ComputeShape(out Shape);
        return false;
    }

    /// <summary>Brings <see cref="Shape"/> up to date for a step on a body, whose pushes may move it within the step.</summary>
    internal virtual void RefreshCarriedShape() => ComputeShape(out Shape);

    /// <summary>The body-local point the volume is centred on, scaled: where the body's mass sits.</summary>
    internal abstract Vector3 ScaledCenter { get; }

    /// <summary>The volume's own centre and size (or radius), from which with the scale its mass layout is made.</summary>
    internal abstract void MassInputs(out Vector3 center, out Vector3 extent);

    /// <summary>Principal moments of inertia per unit mass, about the volume's centre, in the body's axes.</summary>
    internal abstract Vector3 InertiaPerMass { get; }

    protected internal override void OnEnable()
    {
        Runtime.PhysicsWorld.Register(this);
    }

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
    }

    public virtual void OnContentLoaded()
    {
        if (!(bounciness >= 0f && bounciness <= 1f)) throw new ContentProblem("bounciness must be between 0 and 1");
        if (!(friction >= 0f)) throw new ContentProblem("friction must not be negative");
    }

    /// <summary>The world axes of the transform, unit length, with the scale along each.</summary>
    private protected void WorldFrame(out Vector3 origin, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale, out Matrix4x4 m)
    {
        m = Transform.LocalToWorld;
        origin = m.Translation;
        ax = new Vector3(m.M11, m.M12, m.M13);
        ay = new Vector3(m.M21, m.M22, m.M23);
        az = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(ax.Length(), ay.Length(), az.Length());
        ax = scale.X > 1e-12f ? ax / scale.X : Vector3.UnitX;
        ay = scale.Y > 1e-12f ? ay / scale.Y : Vector3.UnitY;
        az = scale.Z > 1e-12f ? az / scale.Z : Vector3.UnitZ;
    }
}
