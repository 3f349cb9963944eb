using System.Numerics;
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Physics;

/// <summary>
/// The physics of one runtime, run inside each fixed step after every <c>FixedUpdate</c>:
/// <list type="number">
/// <item>integrate the rigid bodies (semi-implicit Euler; kinematic ones jump to their move targets);</item>
/// <item>gather the enabled colliders of active objects and pair them up with a sweep-and-prune broad phase;</item>
/// <item>push dynamic bodies out of solid colliders that have no dynamic body (static ones and kinematic ones)
/// and stop or bounce them there, with friction;</item>
/// <item>report trigger entries and exits.</item>
/// </list>
/// A trigger pair is a trigger collider and any other collider (trigger or solid) on another object, where at least
/// one of the two moves with a rigid body (kinematic counts) and they do not ride on the same body. An entry is
/// reported once, when the pair starts to touch, to every active, enabled component of both objects (and of the
/// body's object when the collider sits below its body); <c>OnTriggerExit</c> likewise when they part. A body that
/// passes right through a trigger within one step still enters and leaves it. A collider that is disabled, or whose
/// object goes inactive, drops its pairs without an exit; enabled again inside a volume, it enters anew.
/// Everything runs in a fixed order (registration order, then a sort by position), so equal inputs give equal runs.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private int _nextColliderId;

    /// <summary>World units per second squared; applied to dynamic bodies with <c>useGravity</c>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    internal void Register(Collider collider)
    {
        if (collider.World == this) return;
        collider.World?.Unregister(collider);
        collider.World = this;
        if (collider.Id == 0) collider.Id = ++_nextColliderId;
        collider.Generation++;
        _colliders.Add(collider);
        _slotsMoved = true;
        if (_colliders.Count > _keys.Length || _colliders.Capacity != _reservedRoom) MakeStepRoom();
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this) return;
        collider.World = null;
        collider.StepBody = null;
        _colliders.Remove(collider);
        _slotsMoved = true;
    }

    internal void Register(Rigidbody body)
    {
        if (body.World == this) return;
        body.World?.Unregister(body);
        body.World = this;
        body.StepPosition = body.Transform.Position;
        body.StepRotation = body.Transform.Rotation;
        _bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.World != this) return;
        body.World = null;
        body.StepColliders.Clear();
        _bodies.Remove(body);
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> game seconds.</summary>
    public override void FixedStep(float dt)
    {
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, Gravity);
        Gather();
        FindPairs();
        ResolveContacts(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].FinishStep(dt);
        UpdateTriggers();
        DispatchTriggerEvents();
    }

    /// <summary>The nearest distance from <paramref name="point"/> to the colliders riding on <paramref name="body"/>; false when it has none.</summary>
    internal bool DistanceToColliders(Rigidbody body, Vector3 point, out float distance)
    {
        distance = float.MaxValue;
        bool any = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.AttachedRigidbody != body) continue;
            c.ComputeShape(out var shape);
            distance = MathF.Min(distance, Vector3.Distance(shape.ClosestPoint(point), point));
            any = true;
        }
        return any;
    }
}
