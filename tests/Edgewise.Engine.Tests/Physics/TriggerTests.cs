/*
 * Checks which overlaps the physics world reports as trigger entries and exits, to whom, and when.
 * Tests place boxes, hang a TriggerLog on the objects of interest, step the host and compare the
 * logged "Enter:Name" and "Exit:Name" lines, where the name is the other object's. Moves asked of
 * a kinematic body take effect in a later Host.Step, so every check follows a step. Several tests
 * step once before moving anything, so that the pair is known to be apart first.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsTestBase
{
    [Fact]
    public void An_entry_is_heard_once_by_every_component_of_both_objects_and_again_after_leaving_and_coming_back()
    {
        var knife = Box("Knife", new Vector3(-3, 0, 0), new Vector3(0.2f, 1, 1), trigger: true);
        var rb = Body(knife, kinematic: true);
        var knifeA = knife.AddComponent<TriggerLog>();
        var knifeB = knife.AddComponent<TriggerLog>();
        var trap = Box("Trap", Vector3.Zero, Vector3.One);
        var trapLog = trap.AddComponent<TriggerLog>();
        // The knife ends at x = -2.9 and the trap begins at -0.5, so this step sees them apart and
        // the entry below can only come from the move.
        Host.Step();

        rb.MovePosition(Vector3.Zero);
        Host.Step(4);
        rb.MovePosition(new Vector3(0.2f, 0, 0)); // still inside
        Host.Step(3);
        Assert.Equal(new[] { "Enter:Trap" }, knifeA.heard);
        Assert.Equal(new[] { "Enter:Trap" }, knifeB.heard);
        Assert.Equal(new[] { "Enter:Knife" }, trapLog.heard);

        // From 0.2 to 3 the knife leaves the trap in a single step, and the exit must be heard in
        // that same step.
        rb.MovePosition(new Vector3(3, 0, 0));
        Host.Step();
        Assert.Equal(new[] { "Enter:Knife", "Exit:Knife" }, trapLog.heard);

        rb.MovePosition(Vector3.Zero);
        Host.Step(3);
        Assert.Equal(new[] { "Enter:Trap", "Exit:Trap", "Enter:Trap" }, knifeA.heard);
        Assert.Equal(new[] { "Enter:Knife", "Exit:Knife", "Enter:Knife" }, trapLog.heard);
    }

    /// <summary>
    /// Names the one part that is switched off in a run. BodyDisabled has no arm of its own in the
    /// switch below but is taken by the default one, as any value added here would be.
    /// </summary>
    public enum Off { OtherColliderDisabled, OtherObjectInactive, TriggerDisabled, TriggerObjectInactive, BodyDisabled }

    [Theory]
    [InlineData(Off.OtherColliderDisabled)]
    [InlineData(Off.OtherObjectInactive)]
    [InlineData(Off.TriggerDisabled)]
    [InlineData(Off.TriggerObjectInactive)]
    [InlineData(Off.BodyDisabled)]
    public void Switched_off_parts_report_nothing_until_switched_on_again(Off off)
    {
        var knife = Box("Knife", Vector3.Zero, new Vector3(0.2f, 1, 1), trigger: true);
        var rb = Body(knife, kinematic: true);
        var knifeLog = knife.AddComponent<TriggerLog>();
        var trap = Box("Trap", Vector3.Zero, Vector3.One);
        var trapLog = trap.AddComponent<TriggerLog>();
        // One delegate hides which switch is thrown, so the same silence and the same entry are
        // demanded of all five cases.
        Action<bool> set = off switch
        {
            Off.OtherColliderDisabled => on => trap.GetComponent<BoxCollider>()!.Enabled = on,
            Off.OtherObjectInactive => on => trap.SetActive(on),
            Off.TriggerDisabled => on => knife.GetComponent<BoxCollider>()!.Enabled = on,
            Off.TriggerObjectInactive => on => knife.SetActive(on),
            _ => on => rb.Enabled = on, // without its body the knife is as static as the trap
        };
        set(false);
        // The two boxes overlap from the start, so nothing but the switched-off part can keep the
        // logs empty.
        Host.Step(5);
        Assert.Empty(knifeLog.heard);
        Assert.Empty(trapLog.heard);

        set(true);
        // Nobody moves here: an overlap that begins to count because a part came back is reported
        // as a fresh entry, within one step.
        Host.Step();
        Assert.Equal(new[] { "Enter:Trap" }, knifeLog.heard);
        Assert.Equal(new[] { "Enter:Knife" }, trapLog.heard);
    }

    [Fact]
    public void A_collider_switched_off_inside_drops_its_pair_quietly_and_enters_anew_when_back()
    {
        var knife = Box("Knife", Vector3.Zero, new Vector3(0.2f, 1, 1), trigger: true);
        Body(knife, kinematic: true);
        var trap = Box("Trap", Vector3.Zero, Vector3.One);
        var trapLog = trap.AddComponent<TriggerLog>();
        var trapCollider = trap.GetComponent<BoxCollider>()!;
        // Makes the first of the three entries expected at the end; the pair must exist before it
        // can be dropped.
        Host.Step(2);

        // Off and on again within one frame still counts as a new entry.
        trapCollider.Enabled = false;
        trapCollider.Enabled = true;
        Host.Step(2);
        // This time steps run while the collider is off. The pair goes without an exit, which is
        // why the final list holds three entries and no "Exit:Knife".
        trapCollider.Enabled = false;
        Host.Step(2);
        trapCollider.Enabled = true;
        Host.Step(2);

        Assert.Equal(new[] { "Enter:Knife", "Enter:Knife", "Enter:Knife" }, trapLog.heard);
    }

    /// <summary>
    /// An entry needs at least one trigger in the pair and at least one collider with a body. The
    /// fourth row fails the first condition, the fifth row the second; the first three meet both,
    /// whichever side the trigger is on.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1)] // kinematic trigger into a solid static trap
    [InlineData(true, true, true, 1)] // kinematic trigger into a sliced object's trigger box
    [InlineData(false, true, true, 1)] // a kinematic solid into a static trigger volume
    [InlineData(false, false, true, 0)] // solid against solid is a contact, never an entry
    [InlineData(true, true, false, 0)] // two triggers without any body
    public void Which_pairs_report_entries(bool knifeTrigger, bool otherTrigger, bool knifeHasBody, int entries)
    {
        var knife = Box("Knife", new Vector3(-2, 0, 0), new Vector3(0.2f, 1, 1), knifeTrigger);
        var knifeLog = knife.AddComponent<TriggerLog>();
        Rigidbody? rb = knifeHasBody ? Body(knife, kinematic: true) : null;
        var other = Box("Other", Vector3.Zero, Vector3.One, otherTrigger);
        var otherLog = other.AddComponent<TriggerLog>();
        Host.Step();
        // Without a body there is no MovePosition to call, so the transform is set directly. Both
        // ways end in the same overlap, which leaves the missing body as the reason for zero
        // entries.
        if (rb != null) rb.MovePosition(Vector3.Zero);
        else knife.Transform.Position = Vector3.Zero;
        Host.Step(3);

        Assert.Equal(entries, knifeLog.Enters);
        Assert.Equal(entries, otherLog.Enters);
    }

    [Fact]
    public void A_collider_below_its_body_belongs_to_it_and_both_objects_hear_the_entry()
    {
        // The carrier gets a body but no box, so whatever its log hears must come through the
        // blade below it.
        var carrier = SceneObject.Create("Carrier");
        carrier.Transform.Position = new Vector3(-2, 0, 0);
        var rb = Body(carrier, kinematic: true);
        var carrierLog = carrier.AddComponent<TriggerLog>();
        var blade = Box("Blade", new Vector3(-2, 0, 0), new Vector3(0.2f, 1, 1), trigger: true, parent: carrier.Transform);
        var bladeLog = blade.AddComponent<TriggerLog>();
        var trap = Box("Trap", Vector3.Zero, Vector3.One);
        var trapLog = trap.AddComponent<TriggerLog>();

        // A collider belongs to the body found on its parent here; the trap has none above it and
        // so stays static.
        Assert.Same(rb, blade.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Null(trap.GetComponent<BoxCollider>()!.AttachedRigidbody);

        Host.Step();
        rb.MovePosition(Vector3.Zero);
        Host.Step();
        Assert.Equal(new Vector3(0, 0, 0), blade.Transform.Position);
        Assert.Equal(new[] { "Enter:Trap" }, bladeLog.heard);
        Assert.Equal(new[] { "Enter:Trap" }, carrierLog.heard);
        // The trap is told of the collider's object, the blade, and not of the carrier that owns
        // the body.
        Assert.Equal(new[] { "Enter:Blade" }, trapLog.heard);
    }

    [Fact]
    public void A_kinematic_move_reaches_its_target_in_one_step_and_sweeps_the_triggers_on_the_way()
    {
        // The knife travels 20 units in one step and overlaps the wall, only 0.05 thick, at
        // neither end. Only a test of the whole path can find it. "Beyond" starts at x = 11.5,
        // past the end of the move, and "Aside" starts at y = 2.5, above the knife's top at 0.5.
        var knife = Box("Knife", new Vector3(-10, 0, 0), new Vector3(0.2f, 1, 1), trigger: true);
        var rb = Body(knife, kinematic: true);
        var wall = Box("Wall", Vector3.Zero, new Vector3(0.05f, 1, 1));
        var wallLog = wall.AddComponent<TriggerLog>();
        var beyond = Box("Beyond", new Vector3(12, 0, 0), new Vector3(1, 1, 1));
        var beyondLog = beyond.AddComponent<TriggerLog>();
        var aside = Box("Aside", new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        var asideLog = aside.AddComponent<TriggerLog>();
        Host.Step();

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        rb.MovePosition(new Vector3(10, 0, 0));
        rb.MoveRotation(turn);
        Host.Step();

        Assert.Equal(new Vector3(10, 0, 0), knife.Transform.Position);
        Assert.True(Quaternion.Dot(turn, knife.Transform.Rotation) > 0.99999f);
        // Entry and exit both come out of the single step, in that order, though the knife never
        // stopped inside the wall.
        Assert.Equal(new[] { "Enter:Knife", "Exit:Knife" }, wallLog.heard);
        Assert.Empty(beyondLog.heard);
        Assert.Empty(asideLog.heard);
    }

    [Fact]
    public void A_move_asked_for_in_FixedUpdate_happens_in_that_same_step()
    {
        var o = SceneObject.Create("Mover");
        Body(o, kinematic: true);
        var mover = o.AddComponent<StepMover>();
        Host.Step();
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            // The mover asks for x equal to its own count of fixed updates. If a request waited
            // for the next step, the position would lag one behind the count.
            Assert.Equal(new Vector3(mover.steps, 0, 0), o.Transform.Position);
        }
        Assert.True(mover.steps >= 5);
    }

    private sealed class StepMover : Component
    {
        public int steps;
        private Rigidbody? _rb;

        /// <summary>
        /// The body is looked up once, so it must already be on the object when Awake runs; the
        /// test therefore adds it before this component.
        /// </summary>
        protected internal override void Awake() => _rb = GetComponent<Rigidbody>();

        /// <summary>
        /// The count goes up before it is used, so the first request is for x = 1 and count and
        /// target stay equal.
        /// </summary>
        protected internal override void FixedUpdate() => _rb!.MovePosition(new Vector3(++steps, 0, 0));
    }

    [Fact]
    public void A_dynamic_body_falls_through_a_trigger_floor_and_the_floor_hears_it()
    {
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), trigger: true);
        var floorLog = floor.AddComponent<TriggerLog>();
        var ball = Ball("Ball", new Vector3(0, 1, 0), 0.5f);
        Body(ball);
        Host.Step(60);

        // The floor reaches from y = -1 to 0. A centre below -2 shows that the ball went right
        // through, not merely into it.
        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.Equal(new[] { "Enter:Ball", "Exit:Ball" }, floorLog.heard);
    }

    [Fact]
    public void A_tween_drives_a_kinematic_body_through_its_physics_moves()
    {
        // The roles are turned round here: the solid box moves and the trigger stands still, 0.1
        // thick, in the middle of the way.
        var trap = Box("MovedTrap", new Vector3(0, 0, -3), Vector3.One);
        var rb = Body(trap, kinematic: true);
        var gate = Box("Gate", Vector3.Zero, new Vector3(2, 2, 0.1f), trigger: true);
        var gateLog = gate.AddComponent<TriggerLog>();
        Host.Step();

        rb.DoMove(new Vector3(0, 0, 3), 0.5f).SetEase(Ease.Linear);
        // The steps must outlast the half-second tween, since the end position is compared
        // exactly.
        Host.Step(40);
        Assert.Equal(new Vector3(0, 0, 3), trap.Transform.Position);
        Assert.Equal(new[] { "Enter:MovedTrap", "Exit:MovedTrap" }, gateLog.heard);
    }
}
