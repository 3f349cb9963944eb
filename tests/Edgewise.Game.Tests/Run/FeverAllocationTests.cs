using System.Numerics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Run;
using Edgewise.Game.Settings;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// A run in which the gauge fills, fever starts and carries the knife through a breakable trap, praise rises,
/// and moved, rotating and fading traps keep going beside the track. After a first short fever (which wakes
/// the fire and the flame and makes the shared cutting effect) and one round of praise (which fills the tween
/// pool), the second filling and fever allocate nothing. The cut objects throw no pieces here: what the pieces
/// cost belongs to the slicing, not to fever.
/// </summary>
public sealed class FeverAllocationTests : SliceTestBase
{
    private FlyingTextController _praise = null!;

    private void PraiseOnEveryStep()
    {
        var settings = new Congratulations
        {
            breakTime = 0.5f, lifeTime = 0.6f, swapTime = 0.1f, fadeTime = 0.2f, flyHeight = 1f, ease = Ease.OutQuad,
            list = { new Congratulations.CongratulationsList { sliceTime = 0f, textSprites = new[] { new Sprite("sprites/a.png", "/nowhere/a.png", 4, 4) } } },
        };
        var holder = SceneObject.Create("PraisePool");
        Host.Runtime.Pools.Register("FlyingText", () =>
        {
            var o = SceneObject.Create("FlyingText");
            o.SetActive(false);
            var text = o.AddComponent<FlyingText>();
            text.congratulations = settings;
            text.textImage = SceneObject.Create("Picture", o.Transform).AddComponent<WorldSprite>();
            return o;
        }, holder.Transform, prewarm: 8);
        Make("Praise", o =>
        {
            _praise = o.AddComponent<FlyingTextController>();
            _praise.congratulations = settings;
            _praise.spawnPosition = o.Transform;
        });
        Controller.OnSlicingObject.AddListener(_ => _praise.Slice());
    }

    private static Rigidbody Body(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        o.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.3f);
        o.Tag = Slicer.TrapTag;
        return body;
    }

    private void SideTraps()
    {
        var a = SceneObject.Create("A");
        a.Transform.Position = new Vector3(4, 0.5f, 20);
        var b = SceneObject.Create("B");
        b.Transform.Position = new Vector3(4, 0.5f, 12);
        Make("Moved", o =>
        {
            Body(o);
            o.AddComponent<MovedTrap>().anchors = new[]
            {
                new MovedTrap.AnchorData { anchor = a.Transform, idleTime = 0.1f, moveTime = 0.4f, rotating = new Vector3(0, 0, 2) },
                new MovedTrap.AnchorData { anchor = b.Transform, idleTime = 0.1f, moveTime = 0.4f, rotating = new Vector3(0, 0, -2) },
            };
        }, position: new Vector3(4, 0.5f, 12));
        Make("Rotated", o =>
        {
            Body(o);
            o.AddComponent<RotatedTrap>().rotateSpeed = 200f;
        }, position: new Vector3(-4, 0.5f, 10));
        DisappearingHolder holder = null!;
        Make("Wall", o => holder = o.AddComponent<DisappearingHolder>(), position: new Vector3(6, 0, 14));
        for (int i = 0; i < 2; i++)
        {
            Make("Panel" + i, o =>
            {
                o.AddComponent<MeshRenderer>().sharedMaterials = new[] { new Material() };
                o.AddComponent<ColorLerpShaderController>();
                var d = o.AddComponent<DisappearingObject>();
                d.idleTime = 0.5f;
                d.disappearingTime = 30f;
                d.holder = holder;
            }, parent: holder.Transform);
        }
    }

    private SceneObject BreakableOnTheTrack(float z)
    {
        var mount = SceneObject.Create("Mount");
        mount.Transform.Position = new Vector3(0, 0, z);
        return Make("Bar", o =>
        {
            var body = Body(o);
            body.useGravity = true;
            o.GetComponent<BoxCollider>()!.size = new Vector3(2f, 2f, 0.3f);
            o.AddComponent<BreakableTrap>().maxForce = 40f;
        }, parent: mount.Transform, position: new Vector3(0, 0.5f, z));
    }

    [Fact]
    public void Filling_the_gauge_fever_praise_and_moving_and_breaking_traps_allocate_nothing_per_frame()
    {
        var knife = LoadWith(() =>
        {
            for (int i = 0; i < 5; i++) Sliceable("Warm" + i, at: 1.5f + i, from: -0.3f, to: 0.3f);
            for (int i = 0; i < 6; i++) Sliceable("Apple" + i, at: 17f + i, from: -0.3f, to: 0.3f);
        });
        // Pieces thrown by a cut are the slicing's own business (and its physics'); this run is about fever.
        foreach (var o in Controller.cuttedObjects) o.sliceVisualiser.sliceParts = Array.Empty<SlicePart>();
        var fever = FeverController.instance!;
        fever.frontText = SceneObject.Create("Fill").AddComponent<Image>();
        fever.fireSpine = SceneObject.Create("Flame");
        PraiseOnEveryStep();
        SideTraps();
        fever.playerSpeed.feverActiveFall = 2f; // fevers of half a second, so two fit on the fixture's track
        var bar = BreakableOnTheTrack(23.5f);
        var moved = Host.Find("Moved").Transform;
        var rotated = Host.Find("Rotated").Transform;

        // One round of praise, all at once, so the pool and the tweens have what they need.
        Host.Step();
        for (int i = 0; i < 8; i++) _praise.SpawnText(0);
        Host.Step(40);
        knife.StartMove();
        Assert.True(Host.StepUntil(() => fever.isFever, 100), "the first filling");
        Assert.True(Host.StepUntil(() => !fever.isFever, 100));
        Assert.True(Host.StepUntil(() => knife.mover.distancePosition > 16f, 100));
        var movedFrom = moved.Position;
        var turnedFrom = rotated.Rotation;

        var allocating = new List<(int frame, long bytes)>();
        var barCollider = bar.GetComponent<BoxCollider>()!;
        long breakBytes = -1;
        int frame = 0;
        while (knife.mover.distancePosition < 26f && frame < 200)
        {
            bool intact = barCollider.Enabled;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame of the break moves the bar in the hierarchy and switches its collider off; the engine's
            // lists may grow once for that, which is not a per-frame cost.
            if (intact && !barCollider.Enabled) breakBytes = bytes;
            else if (bytes != 0) allocating.Add((frame, bytes));
            frame++;
        }
        Host.Step(20);

        Assert.Equal(2, FeverController.fevers);
        Assert.False(knife.isDead);
        Assert.Null(bar.Transform.Parent?.Parent);
        Assert.False(bar.GetComponent<BoxCollider>()!.Enabled);
        Assert.NotEqual(movedFrom, moved.Position);
        Assert.NotEqual(turnedFrom, rotated.Rotation);
        Assert.True(_praise.currentSliceTime > 0f || _praise.currentSwapTime > 0f);
        Assert.InRange(breakBytes, 0, 1024);
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join(", ", allocating.Select(a => $"{a.frame}: {a.bytes} B")));
    }
}
