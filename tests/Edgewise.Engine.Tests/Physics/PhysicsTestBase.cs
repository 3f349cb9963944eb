/*
 * Gives the physics tests a common step length and short builders for boxes, balls, bodies and a
 * floor, plus two components that record trigger events. A test makes an object with Box or Ball,
 * adds a Rigidbody through Body if it should move, and then steps the Host. An object without a
 * body serves as static scenery.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>Builds small physics setups in code and steps them one physics step per frame.</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    /// <summary>
    /// Seconds per step. Expected speeds and distances in the tests are computed from it, so 50
    /// steps make one second.
    /// </summary>
    protected const float Dt = 0.02f;

    protected PhysicsTestBase()
    {
        // This covers the inherited Host only; a test that makes another host has to set its frame
        // time itself.
        Host.FrameTime = Dt;
    }

    protected PhysicsWorld World => Host.Runtime.PhysicsWorld;

    /// <summary>
    /// The size goes to the collider and the transform's scale is left alone, so a later change of
    /// scale multiplies it.
    /// </summary>
    protected static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return o;
    }

    protected static Rigidbody Body(SceneObject o, bool kinematic = false, float mass = 1f, bool gravity = true)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>A wide, solid, static floor whose top is at height <paramref name="top"/>.</summary>
    protected static SceneObject Floor(float top = 0f) => Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(20, 1, 20));
}

/// <summary>Writes every trigger entry and exit it hears as "Enter:Other" / "Exit:Other".</summary>
public sealed class TriggerLog : Component
{
    /// <summary>
    /// Kept in the order heard, so tests can compare the exact sequence.
    /// </summary>
    public readonly List<string> heard = new();

    public int Enters => heard.Count(h => h.StartsWith("Enter:", StringComparison.Ordinal));
    public int Exits => heard.Count(h => h.StartsWith("Exit:", StringComparison.Ordinal));

    /// <summary>
    /// Joining the strings allocates on each event, so allocation checks need TriggerCount instead.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => heard.Add("Enter:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => heard.Add("Exit:" + other.Name);
}

/// <summary>Counts entries without allocating, for the allocation check.</summary>
public sealed class TriggerCount : Component
{
    /// <summary>
    /// A plain field that the trigger call only increments, so hearing an event leaves the
    /// allocation counter alone.
    /// </summary>
    public int enters;
    public int exits;

    protected internal override void OnTriggerEnter(Collider other) => enters++;
    protected internal override void OnTriggerExit(Collider other) => exits++;
}
