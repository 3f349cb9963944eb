using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A body the <see cref="PhysicsWorld"/> moves in its step. Dynamic bodies fall, take forces and land on and
/// bounce off solid colliders that have no dynamic body; kinematic bodies go exactly where
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> send them, and their triggers sweep what they pass.
/// Tweens drive it through <see cref="IMovable"/>. Units: world units, seconds, kilograms; <see cref="angularVelocity"/> in radians per second about world axes.
/// The colliders on this object and below it (down to another body) move with it; the mass sits at the centre of
/// the first collider on this object (or at the origin) with the inertia of that volume.
/// </summary>
public sealed partial class Rigidbody : Component, IContentLoaded, IMovable
{
    /// <summary>Kilograms; above 0.</summary>
    public float mass = 1f;

    public bool useGravity = true;

    /// <summary>Moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (or its transform); forces do nothing.</summary>
    public bool isKinematic;

    /// <summary>Linear damping per second: each step the velocity is divided by 1 + drag × step time.</summary>
    public float drag;

    /// <summary>Angular damping per second, applied like <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;

    /// <summary>World units per second, world axes. Read and written freely; integrated each physics step.</summary>
    public Vector3 velocity;

    /// <summary>Radians per second about world axes (the vector's direction is the axis, its length the rate).</summary>
    public Vector3 angularVelocity;

    private Vector3 _acceleration;
    private Vector3 _angularAcceleration;
    private Vector3 _torque;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private float _restTime;

    internal PhysicsWorld? World;

    // Step scratch, filled by the world: the pose at the start and end of this step, the mass layout and
    // the colliders that ride on this body.
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation = Quaternion.Identity;
    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;
    internal bool StepMoved;
    internal bool StepShifted;
    internal bool StepTouched;
    internal Vector3 KinematicVelocity;
    internal Vector3 LocalCenterOfMass;
    internal Vector3 InverseInertia = Vector3.One;
    internal readonly List<Collider> StepColliders = new(1);

    /// <summary>World position of the body now (the transform's).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>World rotation of the body now (the transform's).</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>A body at rest that the world skips until something pushes, moves or stops holding it.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>The centre of mass in the body's own axes (scaled), world units.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            RefreshMass();
            return LocalCenterOfMass;
        }
    }

    /// <summary>The centre of mass in world space now.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            RefreshMass();
            return Transform.Position + Vector3.Transform(LocalCenterOfMass, Transform.Rotation);
        }
    }

    /// <summary>The velocity of the body's material at <paramref name="worldPoint"/>, world units per second.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Sends the body to <paramref name="position"/> (world) in the physics integration of the next step (or of this
    /// step, when called from <c>FixedUpdate</c>); the transform follows there. Triggers on the way are swept.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
        IsSleeping = false;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> (world) in the next physics integration, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        IsSleeping = false;
    }

    /// <summary>Pushes the body at its centre of mass; world axes. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _acceleration += force / mass; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            default: velocity += force; break;
        }
        IsSleeping = false;
    }

    /// <summary>Turns the body about its centre of mass; world axes, newton-metres for <see cref="ForceMode.Force"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse:
                RefreshMass();
                angularVelocity += ToWorldInverseInertia(torque, Transform.Rotation);
                break;
            default: angularVelocity += torque; break;
        }
        IsSleeping = false;
    }

    /// <summary>Pushes the body at a world point: the part of the push off the centre of mass adds spin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var arm = position - WorldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the strength falls off linearly with the distance from the
    /// centre to the nearest point of the body's colliders (or to its position when it has none), reaching nothing at
    /// <paramref name="explosionRadius"/>; a radius of 0 gives the full strength at any distance. The push points from
    /// the centre, lowered by <paramref name="upwardsModifier"/> world units, to the centre of mass, so a positive
    /// modifier lifts the body. Applied at the centre of mass (no spin).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float distance = DistanceFrom(explosionPosition);
        float strength = explosionForce;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            strength *= 1f - distance / explosionRadius;
        }
        var from = explosionPosition - MathUtil.Up * upwardsModifier;
        var direction = WorldCenterOfMass - from;
        float length = direction.Length();
        // A body right at the blast goes straight up rather than nowhere.
        direction = length > 1e-6f ? direction / length : MathUtil.Up;
        AddForce(direction * strength, mode);
    }

    /// <summary>Wakes a sleeping body so that it is integrated again from the next step.</summary>
    public void WakeUp()
    {
        IsSleeping = false;
        _restTime = 0f;
    }

    /// <summary>Stops the body where it is until something wakes it.</summary>
    public void Sleep()
    {
        if (isKinematic) return;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    private float DistanceFrom(Vector3 point)
    {
        var world = World ?? Runtime.PhysicsWorld;
        if (world != null && world.DistanceToColliders(this, point, out float d)) return d;
        return Vector3.Distance(Transform.Position, point);
    }

    protected internal override void OnEnable()
    {
        IsSleeping = false;
        _restTime = 0f;
        Runtime.PhysicsWorld.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    public void OnContentLoaded()
    {
        if (!(mass > 0f) || float.IsInfinity(mass)) throw new ContentProblem("mass must be above 0");
        if (!(drag >= 0f)) throw new ContentProblem("drag must not be negative");
        if (!(angularDrag >= 0f)) throw new ContentProblem("angularDrag must not be negative");
    }

    internal Vector3 ToWorldInverseInertia(Vector3 worldVector, Quaternion rotation)
    {
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(rotation));
        return Vector3.Transform(local * InverseInertia, rotation);
    }

    /// <summary>The turn that takes the end-of-step rotation back to the start-of-step one.</summary>
    internal Quaternion StartTurnFromEnd => StepStartRotation * Quaternion.Conjugate(StepRotation);

    internal Vector3 StepInverseInertiaTimes(Vector3 worldVector) => Vector3.TransformNormal(worldVector, StepInverseInertia);

    /// <summary>Integration of one step: moves, forces, gravity, damping, then the new pose onto the transform.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        // Someone put the body somewhere else between steps: it is no longer resting where it slept.
        if (IsSleeping && (pos != StepPosition || rot != StepRotation)) WakeUp();
        StepStartPosition = pos;
        StepStartRotation = rot;
        StepShifted = false;
        StepTouched = false;
        KinematicVelocity = Vector3.Zero;
        RefreshMass();

        if (_hasMovePosition) pos = _movePosition;
        if (_hasMoveRotation) rot = _moveRotation;
        _hasMovePosition = _hasMoveRotation = false;

        if (isKinematic)
        {
            if (dt > 0f) KinematicVelocity = (pos - StepStartPosition) / dt;
            IsSleeping = false;
        }
        else
        {
            if (IsSleeping && (velocity != Vector3.Zero || angularVelocity != Vector3.Zero)) WakeUp();
            if (!IsSleeping)
            {
                var accel = _acceleration + (useGravity ? gravity : Vector3.Zero);
                velocity += accel * dt;
                angularVelocity += (ToWorldInverseInertia(_torque, rot) + _angularAcceleration) * dt;
                if (drag > 0f) velocity /= 1f + drag * dt;
                if (angularDrag > 0f) angularVelocity /= 1f + angularDrag * dt;

                var com = pos + Vector3.Transform(LocalCenterOfMass, rot) + velocity * dt;
                float rate = angularVelocity.Length();
                if (rate > 1e-9f)
                    rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angularVelocity / rate, rate * dt) * rot);
                var comOffset = Vector3.Transform(LocalCenterOfMass, rot);
                pos = com - comOffset;
                FinishIntegration(pos, rot);
                StepCenterOfMass = pos + comOffset;
                CacheStepInertia();
                return;
            }
        }
        FinishIntegration(pos, rot);
        CacheStepMass();
    }

    private void FinishIntegration(Vector3 pos, Quaternion rot)
    {
        _acceleration = _angularAcceleration = _torque = Vector3.Zero;
        StepPosition = pos;
        StepRotation = rot;
        StepMoved = pos != StepStartPosition || rot != StepStartRotation;
        if (StepMoved) Transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Pushes the body out of a contact during the step; its colliders' volumes follow.</summary>
    internal void Shift(Vector3 offset)
    {
        StepPosition += offset;
        StepCenterOfMass += offset;
        StepShifted = true;
        StepMoved = true;
        for (int i = 0; i < StepColliders.Count; i++) StepColliders[i].Shape.Translate(offset);
    }

    internal void ApplyImpulse(Vector3 impulse, Vector3 arm)
    {
        velocity += impulse / mass;
        angularVelocity += StepInverseInertiaTimes(Vector3.Cross(arm, impulse));
    }

    // Resting bodies fall asleep after this long below both speeds.
    private const float SleepLinear = 0.08f;
    private const float SleepAngular = 0.1f;
    private const float SleepAfter = 0.5f;

    /// <summary>After contacts: the corrected pose onto the transform, and the sleep bookkeeping.</summary>
    internal void FinishStep(float dt)
    {
        if (StepShifted) Transform.Position = StepPosition;
        if (isKinematic) return;
        if (IsSleeping)
        {
            // Nothing holds it any more (its support went away): fall again.
            if (!StepTouched) WakeUp();
            return;
        }
        if (StepTouched && velocity.LengthSquared() < SleepLinear * SleepLinear &&
            angularVelocity.LengthSquared() < SleepAngular * SleepAngular)
        {
            _restTime += dt;
            if (_restTime >= SleepAfter) Sleep();
        }
        else _restTime = 0f;
        // Written back so that a move by hand between steps is told apart from our own.
        StepPosition = Transform.Position;
        StepRotation = Transform.Rotation;
    }
}
