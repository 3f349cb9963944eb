/*
 * Drives the knife's model, its animation events and the pillow in a test host, where time moves
 * on as a test steps it. The knife tests load the run scene with LoadRun, act through the slicer
 * or on the knife itself, then read the animator, the trail and the haptics counter. A trigger
 * shows right after the call, the animator's state after the next step. The last two tests start
 * scene 0 and build the one component they need with Make.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Input;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Knives;
using Edgewise.Game.Platform;
using Edgewise.Game.Settings;
using Edgewise.Game.Tests.Run;
using Xunit;

namespace Edgewise.Game.Tests.Knives;

public sealed class KnifeModelTests : RunTestBase
{
    /// <summary>
    /// Looked up anew at each use, so after a second LoadRun it gives the new scene's knife.
    /// </summary>
    private KnifePrefabHelper Knife => Host.Get<KnifePrefabHelper>("Carrier/Knife");

    [Fact]
    public void Setting_the_third_tier_shows_only_it_colours_the_trail_and_fires_its_rise()
    {
        LoadRun();
        var knife = Knife;

        knife.SetKnife(2);

        for (int i = 0; i < 3; i++) Assert.Equal(i == 2, knife.knives[i].ActiveSelf);
        var green = Color.FromHex("#2FA84F");
        Assert.Equal(green, knife.trail.startColor);
        Assert.Equal(green, knife.trail.endColor);
        Assert.True(knife.animator.GetTrigger("Rise2"));
        Assert.False(knife.animator.GetTrigger("Rise0"));
        Host.Step();
        Assert.True(knife.animator.IsInState("Rise"));
    }

    [Fact]
    public void Press_release_press_drops_the_knife_once_and_pulses_once_when_it_lands()
    {
        var slicer = LoadRun();
        var knife = Knife;
        var haptics = Host.Runtime.GetSystem<HapticsService>();
        var trail = knife.trail.Transform;
        var trailStart = trail.LocalPosition;
        Assert.False(trail.SceneObject.ActiveSelf);

        slicer.StartMove();
        Assert.True(knife.animator.GetTrigger("Fall0"));
        Assert.True(trail.SceneObject.ActiveSelf);
        Host.Step();
        Assert.True(knife.animator.IsInState("Fall"));
        slicer.EndMove();
        Host.Step();
        slicer.StartMove();
        // The steps have used up the first trigger, so a set one here would mean that the second
        // press began another drop.
        Assert.False(knife.animator.GetTrigger("Fall0"));

        // The two waits bracket the landing: nothing has happened after 0.24 s and two frames, and
        // 0.1 s later the knife has pulsed once and its trail has moved 0.4 along Z.
        Host.StepSeconds(0.24f);
        Assert.Equal(0, haptics.SelectionCount);
        Assert.Equal(trailStart, trail.LocalPosition);
        Host.StepSeconds(0.1f);
        Assert.Equal(1, haptics.SelectionCount);
        Assert.Equal(trailStart.Z + 0.4f, trail.LocalPosition.Z, 1e-5f);

        Host.StepSeconds(1f);
        Assert.Equal(1, haptics.SelectionCount);
        Assert.True(knife.isFall);
    }

    [Fact]
    public void The_drop_at_the_first_press_allocates_nothing_and_still_lands_once_after_its_time()
    {
        // A first level warms the code; the drop measured is the next level's, as in play.
        LoadRun();
        Knife.PlayFallAnimation();
        Host.StepSeconds(0.5f);
        LoadRun();
        var knife = Knife;
        var haptics = Host.Runtime.GetSystem<HapticsService>();
        var trail = knife.trail.Transform;
        var trailStart = trail.LocalPosition;
        // The warm-up drop has had time to land and pulse too, so later counts are compared with
        // this value and not with zero.
        int pulses = haptics.SelectionCount;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The counter covers this thread alone, and the failure message is built after the
        // difference is taken, so it adds nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        knife.PlayFallAnimation();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"the drop allocated {bytes} bytes");

        Assert.True(trail.SceneObject.ActiveSelf);
        Host.StepSeconds(0.24f);
        Assert.Equal(pulses, haptics.SelectionCount);
        Assert.Equal(trailStart, trail.LocalPosition);
        Host.StepSeconds(0.1f);
        Assert.Equal(pulses + 1, haptics.SelectionCount);
        Assert.Equal(trailStart.Z + 0.4f, trail.LocalPosition.Z, 1e-5f);
        Host.StepSeconds(1f);
        Assert.Equal(pulses + 1, haptics.SelectionCount);
    }

    [Fact]
    public void A_knife_switched_off_before_it_lands_does_not_land_later()
    {
        LoadRun();
        var knife = Knife;
        var haptics = Host.Runtime.GetSystem<HapticsService>();
        var trail = knife.trail.Transform;
        var trailStart = trail.LocalPosition;
        knife.PlayFallAnimation();
        Host.Step();
        knife.SceneObject.SetActive(false);
        // Each 0.5 s wait is longer than the drop, so a landing that ran on while the knife was
        // off and one merely paused until it came back would both be caught.
        Host.StepSeconds(0.5f);
        knife.SceneObject.SetActive(true);
        Host.StepSeconds(0.5f);
        Assert.Equal(0, haptics.SelectionCount);
        Assert.Equal(trailStart, trail.LocalPosition);
    }

    [Fact]
    public void Setting_a_knife_again_neither_repairs_a_break_nor_allows_a_second_drop()
    {
        var slicer = LoadRun();
        var knife = Knife;
        slicer.StartMove();
        Host.Step();
        knife.BreakKnife();
        Assert.False(knife.knives[0].ActiveSelf);
        Assert.True(knife.knivesBrokenParts[0].ActiveSelf);

        // Showing the second knife leaves the first one's broken parts in place, and the drop
        // spent by StartMove stays spent, so Fall1 is not set.
        knife.SetKnife(1);
        knife.PlayFallAnimation();

        Assert.True(knife.knivesBrokenParts[0].ActiveSelf);
        Assert.True(knife.knives[1].ActiveSelf);
        Assert.False(knife.animator.GetTrigger("Fall1"));
    }

    [Fact]
    public void The_test_key_plays_the_finish_animation_of_the_knife_shown()
    {
        LoadRun();
        var knife = Knife;
        knife.SetKnife(1);
        Host.Step();

        Host.Runtime.Input.KeyDown(Key.R);
        Host.Step();

        Assert.True(knife.animator.IsInState("Finish"));
    }

    [Fact]
    public void The_end_of_an_animation_is_passed_on_a_frame_later_after_the_delay_once_per_frame_asked()
    {
        Host.Start(0);
        var helper = Make("Animated", o => o.AddComponent<KnifeAnimationHelper>().delayAfterAnimation = 0.1f).GetComponent<KnifeAnimationHelper>()!;
        int ended = 0, landed = 0;
        helper.onEndAnimation.AddListener(() => ended++);
        helper.onFallOnPillow.AddListener(() => landed++);
        Host.Step();

        helper.FallOnPillow();
        Assert.Equal(1, landed);

        // Two calls in one frame count as one, and the event waits out the 0.1 s delay. The pair
        // further down falls in two frames and adds two, hence 1 + 2 = 3.
        helper.OnEndAnimation();
        helper.OnEndAnimation();
        Assert.Equal(0, ended);
        Host.StepSeconds(0.2f);
        Assert.Equal(1, ended);

        helper.OnEndAnimation();
        Host.Step();
        helper.OnEndAnimation();
        Host.StepSeconds(0.2f);
        Assert.Equal(3, ended);
    }

    [Fact]
    public void The_pillow_keeps_its_distance_to_the_knife_bone_from_the_landing_on()
    {
        Host.Start(0);
        var bone = SceneObject.Create("Bone");
        bone.Transform.Position = new Vector3(0, 3, 0);
        var pillow = Make("Pillow", o => o.AddComponent<PillowAnimationHelper>().knifeBone = bone.Transform, position: new Vector3(0, 1, 0))
            .GetComponent<PillowAnimationHelper>()!;
        bone.Transform.Position = new Vector3(0, 2, 1);
        Host.Step();
        Assert.Equal(new Vector3(0, 1, 0), pillow.Transform.Position);

        // Stick fixes the offset from bone to pillow at this moment: (0, 1, 0) - (0, 2, 1) = (0,
        // -1, -1). With the bone at (4, 0, 6) the pillow goes to (4, -1, 5).
        pillow.Stick();
        bone.Transform.Position = new Vector3(4, 0, 6);
        Host.Step();

        Assert.Equal(new Vector3(4, -1, 5), pillow.Transform.Position);
    }
}
