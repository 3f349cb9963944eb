using Edgewise.Engine.Curves;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Tests.Run;
using Xunit;

namespace Edgewise.Game.Tests.Obstacles;

/// <summary>
/// Disappearing objects and their holders, at physics steps of 0.125 s and frames of two steps, so the times add
/// up exactly; and at the game's own step under frame rates that do not divide it.
/// </summary>
public sealed class DisappearingTests : RunTestBase
{
    public DisappearingTests()
    {
        Host.Runtime.Clock.FixedDeltaTime = 0.125f;
        Host.FrameTime = 0.25f;
    }

    private static readonly AnimationCurve Fade = AnimationCurve.Linear(0f, 0.2f, 1f, 0.9f);

    private static DisappearingHolder Holder()
    {
        DisappearingHolder holder = null!;
        Make("Group", o => holder = o.AddComponent<DisappearingHolder>());
        return holder;
    }

    private static DisappearingObject Piece(DisappearingHolder holder, float idle, float fade, string name = "Piece")
    {
        DisappearingObject piece = null!;
        Make(name, o =>
        {
            o.AddComponent<MeshRenderer>().sharedMaterials = new[] { new Material(), new Material() };
            o.AddComponent<ColorLerpShaderController>().curve = Fade;
            piece = o.AddComponent<DisappearingObject>();
            piece.idleTime = idle;
            piece.disappearingTime = fade;
            piece.holder = holder;
        }, parent: holder.Transform);
        return piece;
    }

    private static float Lerp(DisappearingObject o, int material = 0) =>
        o.shaderController.renderer.DrawMaterials[material].GetFloat(ColorLerpShaderController.LerpParameter);

    // The renderer's own copies of its materials, and the fade's parameter in them, are made when the object
    // starts: the first step of a fade, at a level's first physics step or in the middle of play, makes nothing.
    [Fact]
    public void The_first_step_of_a_fade_allocates_nothing()
    {
        var holder = Holder();
        var piece = Piece(holder, idle: 0f, fade: 1f);
        // A frame shorter than a physics step: the object starts, and no step has faded it yet.
        Host.FrameTime = 0.01f;
        Host.Step();
        Assert.True(piece.shaderController.renderer.HasOwnMaterials, "the copies are made at the start");

        long before = GC.GetAllocatedBytesForCurrentThread();
        piece.shaderController.SetLerpValue(0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"the first fade step allocated {bytes} bytes");
        Assert.Equal(0.55f, Lerp(piece), 1e-5f);
        Assert.Equal(0.55f, Lerp(piece, 1), 1e-5f);
    }

    [Fact]
    public void The_fade_holds_the_curve_start_while_idle_reaches_its_end_and_then_the_object_goes()
    {
        var holder = Holder();
        var piece = Piece(holder, idle: 2f, fade: 1f);
        var mesh = piece.GetComponent<MeshRenderer>()!;

        Host.Step(8); // 2 s
        Assert.Equal(0.2f, Lerp(piece), 1e-5f);
        Assert.True(mesh.HasOwnMaterials, "the fade writes the renderer's own copies, not the shared materials");
        Assert.False(mesh.sharedMaterials[0].HasFloat(ColorLerpShaderController.LerpParameter));

        Host.Step(2); // 2.5 s
        Assert.Equal(0.55f, Lerp(piece), 1e-5f);
        Assert.Equal(0.55f, Lerp(piece, 1), 1e-5f);
        Host.Step(1); // 2.75 s
        Assert.True(piece.SceneObject.ActiveSelf);

        Host.Step(1); // 3 s
        Assert.Equal(0.9f, Lerp(piece), 1e-5f);
        Assert.False(piece.SceneObject.ActiveSelf);
        Assert.Equal(0, holder.disappearingObjectNumber);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void An_object_with_a_time_of_minus_one_never_fades_and_keeps_its_holder(float idle, float fade)
    {
        var holder = Holder();
        var stays = Piece(holder, idle, fade, "Stays");
        var goes = Piece(holder, 0f, 0.5f, "Goes");

        Host.Step(20);

        Assert.True(stays.SceneObject.ActiveSelf);
        Assert.False(stays.GetComponent<MeshRenderer>()!.HasOwnMaterials);
        Assert.False(goes.SceneObject.ActiveSelf);
        Assert.Equal(1, holder.disappearingObjectNumber);
        Assert.False(holder.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_holder_is_removed_with_everything_below_it_in_the_frame_its_last_object_vanishes()
    {
        var holder = Holder();
        var first = Piece(holder, 0f, 0.5f);
        var second = Piece(holder, 0.5f, 0.5f);
        var last = Piece(holder, 1f, 0.5f);
        Host.Step();
        Assert.Equal(3, holder.disappearingObjectNumber);

        Host.Step(1); // 0.5 s: the first has gone
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(2, holder.disappearingObjectNumber);
        Host.Step(2); // 1 s: the second too
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(1, holder.disappearingObjectNumber);
        Assert.False(holder.SceneObject.IsDestroyed);
        Assert.True(last.SceneObject.ActiveSelf);

        Host.Step(2); // 1.5 s: the last one goes, and the group with it
        Assert.True(holder.SceneObject.IsDestroyed);
        Assert.True(last.SceneObject.IsDestroyed);
        Assert.True(first.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void An_object_vanishes_after_the_same_physics_step_at_any_frame_rate(float fps)
    {
        Host.Runtime.Clock.FixedDeltaTime = 0.02f;
        Host.FrameTime = 1f / fps;
        var holder = Holder();
        // 1.51 s is no whole number of frames at any of these rates, so a fade timed by frames ends a step early or late.
        var piece = Piece(holder, idle: 1.01f, fade: 0.5f);
        var watch = new VanishWatch(piece);
        Host.Runtime.StepHook = watch;
        float sum = 0f, midway = 0f;
        int expected = 0;
        while (sum < 1.01f + 0.5f)
        {
            sum += 0.02f;
            expected++;
            if (expected == VanishWatch.Midway) midway = sum;
        }

        Host.Step((int)(2f * fps));

        Assert.True(watch.GoneAfter == expected, $"at {fps} frames a second the object vanished after physics step {watch.GoneAfter}, not {expected}");
        // Halfway through the fade it stands where that many steps put it, whatever the frames.
        Assert.Equal(Fade.Evaluate((midway - 1.01f) / 0.5f), watch.LerpMidway, 1e-6f);
    }

    // Counts the physics steps from the object's start, notes the one it vanished in and its fade after step Midway.
    private sealed class VanishWatch(DisappearingObject piece) : IPhysicsStepHook
    {
        public const int Midway = 63;
        private int _steps;
        public int GoneAfter { get; private set; } = -1;
        public float LerpMidway { get; private set; } = float.NaN;

        public void BeforePhysicsStep(EngineRuntime runtime) { }

        public void AfterPhysicsStep(EngineRuntime runtime)
        {
            _steps++;
            if (_steps == Midway) LerpMidway = Lerp(piece);
            if (GoneAfter < 0 && !piece.SceneObject.ActiveSelf) GoneAfter = _steps;
        }
    }
}
