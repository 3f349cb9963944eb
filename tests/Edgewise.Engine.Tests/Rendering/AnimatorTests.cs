/*
 * Checks the animator's state machine, its clip events and its curve evaluation. Some tests load a
 * scene with a knife whose blade is animated, others build a controller in code. An AnimationProbe
 * on the animated object counts the calls made by clip events and keeps the time of each. Time
 * moves only through Host.Step, so states, poses and event times are compared after a known number
 * of steps.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

public sealed class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// Each step is an eighth of a second. That is exact in binary, so summed times such as 0.75
    /// can be compared without a tolerance.
    /// </summary>
    public AnimatorTests() => Host.FrameTime = 0.125f;

    private (Animator animator, Transform blade, AnimationProbe probe) LoadKnife()
    {
        Host.LoadSceneFile("scenes/render.scene.json");
        return (Host.Get<Animator>("Knife"), Host.Find("Knife/Blade").Transform, Host.Get<AnimationProbe>("Knife"));
    }

    [Fact]
    public void A_trigger_moves_the_machine_and_the_clip_event_fires_once_at_its_moment()
    {
        var (animator, blade, probe) = LoadKnife();
        Assert.Equal("Idle", animator.CurrentStateName);
        Host.Step(4);
        Assert.Equal(1f, blade.LocalPosition.Y, 4); // the hover's top, half way through its second

        animator.SetTrigger("Fall");
        // This one step takes the transition and also advances the new clip, so the blade already
        // shows a pose from within the fall.
        Host.Step();
        Assert.True(animator.IsInState("Fall"));
        Assert.False(animator.GetTrigger("Fall")); // used up by the transition
        Assert.Equal(1.5f, blade.LocalPosition.Y, 4);
        Assert.Equal(67.5f, blade.LocalEulerAngles.X, 2);
        Assert.Equal(0, probe.landed);

        Host.Step();
        Assert.Equal(1, probe.landed);
        // Recorded times count from the start of the run, not of the clip: four steps, one and one
        // more make 6 × 0.125 = 0.75.
        Assert.Equal(new[] { 0.75f }, probe.landedAt);

        Host.Step(2); // the clip ends and its exit time leads on; its last pose stays
        Assert.True(animator.IsInState("Rest"));
        Assert.Equal(Vector3.Zero, blade.LocalPosition);
        Host.Step(10);
        Assert.Equal(1, probe.landed);
    }

    [Fact]
    public void Triggers_wait_until_a_transition_uses_them_and_any_state_transitions_restart_a_state()
    {
        var (animator, _, probe) = LoadKnife();
        animator.SetTrigger("Fall");
        // Enough steps to enter the fall, land and pass on to Rest, as traced in the test above;
        // this is the first landing.
        Host.Step(5);
        Assert.True(animator.IsInState("Rest"));

        animator.SetTrigger("Fall"); // Rest has no way out on Fall: it stays set
        Host.Step();
        Assert.True(animator.GetTrigger("Fall"));
        // Left set, the trigger would be used as soon as the machine is back in Idle, which does
        // have a way out on Fall.
        animator.ResetTrigger("Fall");
        animator.SetTrigger("Rise");
        Host.Step();
        Assert.True(animator.IsInState("Idle"));
        // Staying in Idle shows that Rise was used up and does not keep restarting anything.
        Host.Step(3);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Fall");
        // One step enters the fall and the second reaches the event, giving the second landing.
        Host.Step(2);
        Assert.Equal(2, probe.landed); // every pass through the clip calls it again
    }

    [Fact]
    public void Unknown_triggers_leave_a_log_line_and_change_nothing()
    {
        var (animator, _, _) = LoadKnife();
        animator.SetTrigger("Jump");
        Host.Step();
        Assert.True(animator.IsInState("Idle"));
        Assert.Contains(Host.LogLines, l => l.Contains("\"Jump\""));
    }

    [Fact]
    public void A_clip_event_naming_a_missing_method_fails_when_the_animator_wakes()
    {
        // The failure comes out of the scene load itself, before any step, and its message must
        // name both the method and "Waver" so the fault can be found in the data.
        var e = Assert.ThrowsAny<Exception>(() => Host.LoadSceneFile("scenes/broken-animator.scene.json"));
        Assert.Contains("NoSuchMethod", e.Message);
        Assert.Contains("Waver", e.Message);
    }

    [Fact]
    public void A_curve_naming_a_missing_child_fails_when_the_animator_gets_its_controller()
    {
        var controller = new AnimatorController
        {
            states = new[]
            {
                new AnimatorState { name = "A", clip = new AnimationClip { length = 1, curves = new[] { new ClipCurve { path = "Nope" } } } },
            },
        };
        var animator = SceneObject.Create("Thing").AddComponent<Animator>();
        // Curve paths are resolved when the controller is assigned, so the setter throws and no
        // step is needed.
        var e = Assert.Throws<InvalidOperationException>(() => animator.Controller = controller);
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Looping_clips_call_their_events_once_per_cycle_and_key_the_active_flag()
    {
        var obj = SceneObject.Create("Looper");
        var probe = obj.AddComponent<AnimationProbe>();
        var light = SceneObject.Create("Light", obj.Transform);
        var animator = obj.AddComponent<Animator>();
        // The child and the probe are created first, because assigning the controller looks up
        // what its clips name.
        animator.Controller = new AnimatorController
        {
            states = new[]
            {
                new AnimatorState
                {
                    name = "Blink",
                    clip = new AnimationClip
                    {
                        loop = true,
                        length = 0.5f,
                        events = new[] { new ClipEvent { time = 0f, function = "Landed" }, new ClipEvent { time = 0.25f, function = "Landed" } },
                        curves = new[]
                        {
                            new ClipCurve
                            {
                                // The active flag is keyed through a vector: one means on, zero
                                // means off. Step interpolation holds the first key until 0.25, so
                                // the light is on after one step and off after two.
                                path = "Light", property = ClipProperty.Active, interpolation = KeyInterpolation.Step,
                                keys = new[] { new ClipKey(0f, Vector3.One), new ClipKey(0.25f, Vector3.Zero) },
                            },
                        },
                    },
                },
            },
        };
        Host.Step();
        Assert.True(light.ActiveSelf);
        Host.Step();
        Assert.False(light.ActiveSelf);
        Host.Step(6); // one second in all: cycles open at 0, 0.5 and 1
        // The event at clip time 0 is first noticed by the first step, hence 0.125. After that the
        // two events alternate every quarter second, and the one at 1 opens the third cycle.
        Assert.Equal(new[] { 0.125f, 0.25f, 0.5f, 0.75f, 1f }, probe.landedAt);

        // At speed zero the clip stands still. The four steps cover half a second, in which a
        // running clip would have called two more events.
        animator.speed = 0f;
        Host.Step(4);
        Assert.Equal(5, probe.landed);
    }

    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 0.5f)]
    [InlineData(KeyInterpolation.Step, 0.25f, 0f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 0.5f)] // symmetric ease: the middle is the middle
    [InlineData(KeyInterpolation.Smooth, 0.125f, 0.15625f)] // eased: slower than linear near the first key
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Smooth, 9f, 1f)]
    public void Curves_interpolate_between_keys_and_hold_outside(KeyInterpolation interpolation, float time, float expected)
    {
        // With keys at 0 and 0.5, time 0.125 is a quarter of the way. The smooth ease 3t² - 2t³
        // gives 0.1875 - 0.03125 = 0.15625 there, against 0.25 for linear. Times -1 and 9 lie
        // outside the keys and give the first and last value.
        var curve = new ClipCurve
        {
            interpolation = interpolation,
            keys = new[] { new ClipKey(0f, Vector3.Zero), new ClipKey(0.5f, Vector3.One) },
        };
        Assert.Equal(expected, curve.Evaluate(time).Y, 5);
    }
}
