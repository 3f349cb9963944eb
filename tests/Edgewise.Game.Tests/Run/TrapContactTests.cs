using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

public sealed class TrapContactTests : RunTestBase
{
    /// <summary>A trap across the track at <paramref name="z"/>, under a mount, as a level lays them.</summary>
    private static SceneObject Trap(float z, bool breakable)
    {
        var mount = SceneObject.Create("Mount");
        mount.Transform.Position = new Vector3(0, 0, z);
        return Make("Saw", o =>
        {
            o.Tag = Slicer.TrapTag;
            var body = o.AddComponent<Rigidbody>();
            body.isKinematic = true;
            o.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.3f);
            if (breakable) o.AddComponent<BreakableTrap>().maxForce = 50f;
        }, parent: mount.Transform, position: new Vector3(0, 0.5f, z));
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
        Assert.InRange(at, 4f, 5.5f);
        Assert.Equal(1, endMove);
        Assert.False(slicer.currentKnife.knives[0].ActiveSelf);
        Assert.True(slicer.currentKnife.knivesBrokenParts[0].ActiveSelf);

        // Releasing after the crash changes nothing.
        slicer.EndMove();
        Assert.Equal(1, endMove);
        Assert.True(slicer.isMove);

        Host.StepSeconds(1.4f);
        Assert.Equal(0, dead);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, dead);
        Assert.Equal(at, slicer.mover.distancePosition);
    }

    [Fact]
    public void In_fever_a_breakable_trap_is_knocked_off_its_mount_and_the_knife_passes()
    {
        var slicer = LoadRun();
        var trap = Trap(5f, breakable: true);
        var mount = trap.Transform.Parent!;
        FeverController.instance!.isFever = true;
        slicer.StartMove();

        Host.StepSeconds(0.6f);

        Assert.False(slicer.isDead);
        Assert.True(slicer.mover.distancePosition > 10f);
        Assert.Null(trap.Transform.Parent);
        Assert.Equal(0, mount.ChildCount);
        Assert.False(trap.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(trap.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(trap.GetComponent<Rigidbody>()!.velocity.LengthSquared() > 0f, "the push sends it flying");
    }

    [Fact]
    public void In_fever_a_trap_that_cannot_break_lets_the_knife_through_untouched()
    {
        var slicer = LoadRun();
        var trap = Trap(5f, breakable: false);
        FeverController.instance!.isFever = true;
        slicer.StartMove();

        Host.StepSeconds(0.6f);

        Assert.False(slicer.isDead);
        Assert.True(slicer.mover.distancePosition > 10f);
        Assert.NotNull(trap.Transform.Parent);
        Assert.True(trap.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_broken_pieces_fly_apart_each_from_its_own_blast_centre()
    {
        var slicer = LoadRun();
        var knife = slicer.currentKnife;

        knife.BreakKnife();
        Host.Step();

        var pieces = new List<Rigidbody>();
        knife.knivesBrokenParts[0].GetComponentsInChildren(pieces);
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.velocity.Length() > 1f, $"{p} should be thrown, moves at {p.velocity}"));
        Assert.NotEqual(Vector3.Normalize(pieces[0].velocity), Vector3.Normalize(pieces[1].velocity));
    }
}
