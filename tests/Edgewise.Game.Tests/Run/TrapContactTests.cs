/*
 * Drives the knife into a trap by stepping the physics, with and without fever. Fever is not
 * switched on by hand: LoadFeverRun places objects that fill the gauge when cut, the trap is laid
 * behind them at 9, and StartMove sets the knife going. Outside fever the contact breaks the knife
 * and leads to the dead event after a delay; in fever the knife passes, and a breakable trap is
 * thrown off its mount. The last test breaks the knife directly to look at its pieces.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

public sealed class TrapContactTests : SliceTestBase
{
    /// <summary>A trap across the track at <paramref name="z"/>, under a mount, as a level lays them.</summary>
    private static SceneObject Trap(float z, bool breakable)
    {
        var mount = SceneObject.Create("Mount");
        // The mount and the trap both get z because Make's position is a world position: a trap at
        // 5 is expected to stop the knife just before 5, not near 10.
        mount.Transform.Position = new Vector3(0, 0, z);
        return Make("Saw", o =>
        {
            o.Tag = Slicer.TrapTag;
            var body = o.AddComponent<Rigidbody>();
            // Kinematic, so the trap stays where it is laid until a break releases it to the
            // physics.
            body.isKinematic = true;
            o.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.3f);
            if (breakable) o.AddComponent<BreakableTrap>().maxForce = 50f;
        }, parent: mount.Transform, position: new Vector3(0, 0.5f, z));
    }

    /// <summary>
    /// Loads the run with five short objects in the first six units: cut through one after the other, they fill
    /// the fixture's gauge (a quarter per object, with a little drain between them) as a player's run would.
    /// </summary>
    private Slicer LoadFeverRun(int objects = 5) =>
        LoadWith(() =>
        {
            // The objects are cut over 1.2 to 1.8, 2.2 to 2.8 and so on, with gaps of 0.4. Four
            // quarters would just fill the gauge, but it drains in the gaps, so the fifth object,
            // done by 5.8, makes up the loss.
            for (int i = 0; i < objects; i++) Sliceable("Apple" + i, at: 1.5f + i, from: -0.3f, to: 0.3f);
        });

    [Theory]
    [InlineData(5, false)] // the gauge fills before the trap: fever carries the knife through
    [InlineData(3, true)]  // three quarters of a gauge give no fever: the same trap breaks the knife
    public void The_same_trap_is_passed_in_fever_and_kills_without_it(int objects, bool dies)
    {
        var slicer = LoadFeverRun(objects);
        Trap(9f, breakable: false);
        slicer.StartMove();

        // At the normal speed of 10 the knife covers at most 15 units in this time. Getting past
        // 20 therefore shows that it not only survived the trap but ran on at the fever speed of
        // 20.
        Host.StepSeconds(1.5f);

        Assert.Equal(dies, slicer.isDead);
        Assert.Equal(!dies, FeverController.instance!.isFever);
        if (dies) Assert.InRange(slicer.mover.distancePosition, 8f, 9.5f);
        else Assert.True(slicer.mover.distancePosition > 20f);
    }

    [Fact]
    public void A_trap_outside_fever_breaks_the_knife_and_the_lose_screen_event_follows_after_the_delay()
    {
        var slicer = LoadRun();
        Trap(5f, breakable: false);
        int endMove = 0, dead = 0;
        slicer.OnEndMove.AddListener(() => endMove++);
        slicer.OnDead.AddListener(() => dead++);
        slicer.StartMove();

        Assert.True(Host.StepUntil(() => slicer.isDead, 100));
        float at = slicer.mover.distancePosition;
        // Contact comes before the centres meet, since the trap's front face is at 4.85 and the
        // knife has an extent of its own.
        Assert.InRange(at, 4f, 5.5f);
        Assert.Equal(1, endMove);
        Assert.False(slicer.currentKnife.knives[0].ActiveSelf);
        Assert.True(slicer.currentKnife.knivesBrokenParts[0].ActiveSelf);

        // Releasing after the crash changes nothing.
        slicer.EndMove();
        Assert.Equal(1, endMove);
        // The release was ignored, so isMove stays true. The knife must nevertheless not move
        // during the waits below, which the last assertion checks.
        Assert.True(slicer.isMove);

        // The two waits bracket the delay: no dead event by 1.4 s, exactly one by 1.6 s.
        Host.StepSeconds(1.4f);
        Assert.Equal(0, dead);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, dead);
        Assert.Equal(at, slicer.mover.distancePosition);
    }

    [Fact]
    public void In_fever_a_breakable_trap_is_knocked_off_its_mount_and_the_knife_passes()
    {
        var slicer = LoadFeverRun();
        var trap = Trap(9f, breakable: true);
        var mount = trap.Transform.Parent!;
        var fever = FeverController.instance!;
        slicer.StartMove();

        Assert.True(Host.StepUntil(() => fever.isFever, 60), "five objects cut through fill the gauge");
        Assert.True(slicer.mover.distancePosition < 8f, "fever is on before the trap");
        // At fever speed 0.3 s covers 6 units, enough to carry the knife from behind the last
        // object past the trap at 9.
        Host.StepSeconds(0.3f);

        Assert.False(slicer.isDead);
        Assert.True(fever.isFever);
        Assert.True(slicer.mover.distancePosition > 10f);
        Assert.Null(trap.Transform.Parent);
        Assert.Equal(0, mount.ChildCount);
        // The body has to stop being kinematic for the push to move it, and with its collider off
        // the flying trap can no longer touch anything.
        Assert.False(trap.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(trap.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(trap.GetComponent<Rigidbody>()!.velocity.LengthSquared() > 0f, "the push sends it flying");
    }

    [Fact]
    public void In_fever_a_trap_that_cannot_break_lets_the_knife_through_untouched()
    {
        var slicer = LoadFeverRun();
        var trap = Trap(9f, breakable: false);
        var fever = FeverController.instance!;
        slicer.StartMove();

        Assert.True(Host.StepUntil(() => fever.isFever, 60), "five objects cut through fill the gauge");
        Assert.True(slicer.mover.distancePosition < 8f, "fever is on before the trap");
        Host.StepSeconds(0.3f);

        Assert.False(slicer.isDead);
        Assert.True(slicer.mover.distancePosition > 10f);
        // Without a BreakableTrap component, fever only makes the knife ignore the contact: the
        // trap keeps its mount and its collider.
        Assert.NotNull(trap.Transform.Parent);
        Assert.True(trap.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_broken_pieces_fly_apart_each_from_its_own_blast_centre()
    {
        var slicer = LoadRun();
        var knife = slicer.currentKnife;

        knife.BreakKnife();
        // The blast is applied as forces, so one physics step is run before the velocities are
        // read.
        Host.Step();

        var pieces = new List<Rigidbody>();
        knife.knivesBrokenParts[0].GetComponentsInChildren(pieces);
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.velocity.Length() > 1f, $"{p} should be thrown, moves at {p.velocity}"));
        // Normalised so that only the directions are compared; pieces thrown the same way at
        // different speeds would fail.
        Assert.NotEqual(Vector3.Normalize(pieces[0].velocity), Vector3.Normalize(pieces[1].velocity));
    }
}
