/*
 * Checks the timing of the finger that shows how to drag one knife onto another. After SetTarget
 * it waits 0.5 s, then repeats a cycle of 2.33 s: 0.33 s of fall at the first knife, a 1 s move
 * while idle plays, and 1 s of lift at the second. Each test loads the level first, because the
 * finger lives in its scene. Most times are given to To as seconds since SetTarget, so they must
 * rise from call to call.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Tutorial;
using Xunit;

namespace Edgewise.Game.Tests.Tutorial;

public sealed class MergeSpineControllerTests : TutorialTestBase
{
    private MergeSpineController Finger => Host.Get<MergeSpineController>("Canvas/Tutorial/MergeFinger");

    /// <summary>
    /// Two plain objects 300 apart on X take the place of the knives. Their equal height means that
    /// X alone shows how far the finger has come.
    /// </summary>
    private (Transform First, Transform Second) Targets()
    {
        var a = SceneObject.Create(Host.Runtime, "A");
        var b = SceneObject.Create(Host.Runtime, "B");
        a.Transform.Position = new Vector3(100, 900, 0);
        b.Transform.Position = new Vector3(400, 900, 0);
        return (a.Transform, b.Transform);
    }

    private string? Animation => Finger.finger.GetCurrent(0);
    private Vector3 At => Finger.finger.Transform.Position;

    /// <summary>Steps to <paramref name="seconds"/> after the call, on a 1/100 s frame so the samples are sharp.</summary>
    private void To(float seconds, ref float now)
    {
        // Steps just the difference and then moves the caller's clock on, so going from 0.45 to
        // 0.55 advances 0.1 s. A time before the current one would ask for a negative step.
        Host.StepSeconds(seconds - now);
        now = seconds;
    }

    [Fact]
    public void The_finger_starts_half_a_second_later_and_repeats_fall_idle_move_lift_every_2_33_seconds()
    {
        LoadLevel2();
        // The samples lie 0.05 s before or after a change, so the frame has to be much shorter
        // than that.
        Host.FrameTime = 0.01f;
        var (first, second) = Targets();
        float now = 0f;
        Finger.SetTarget([first, second]);

        To(0.45f, ref now);
        Assert.False(Finger.SceneObject.ActiveSelf);

        To(0.55f, ref now);
        Assert.True(Finger.SceneObject.ActiveSelf);
        Assert.Equal("fall", Animation);
        Assert.Equal(first.Position, At);

        To(0.5f + 0.33f + 0.05f, ref now);
        Assert.Equal("idle", Animation);
        // The move has run for 0.05 of its 1 s, so the finger may still be close to the first
        // knife but must not have reached the second.
        Assert.InRange(At.X, first.Position.X, second.Position.X - 1f); // on its way

        To(0.5f + 0.33f + 1f + 0.05f, ref now);
        Assert.Equal("lift", Animation);
        Assert.Equal(second.Position, At);

        // Cycles goes up when a cycle begins, not when it ends: it is still 1 at 2.78 s and
        // becomes 2 by 2.88 s.
        To(0.5f + 2.33f - 0.05f, ref now);
        Assert.Equal(1, Finger.Cycles);
        Assert.Equal("lift", Animation);

        To(0.5f + 2.33f + 0.05f, ref now);
        Assert.Equal(2, Finger.Cycles);
        Assert.Equal("fall", Animation);
        Assert.Equal(first.Position, At);

        To(0.5f + 2 * 2.33f + 0.05f, ref now);
        Assert.Equal(3, Finger.Cycles);
    }

    [Fact]
    public void Hiding_the_finger_ends_the_loop_after_the_cycle_in_progress()
    {
        LoadLevel2();
        Host.FrameTime = 0.01f;
        var (first, second) = Targets();
        float now = 0f;
        Finger.SetTarget([first, second]);
        // 1.5 s lies within the first move, which lasts until 1.83 s, so the finger is hidden in
        // the middle of a cycle.
        To(1.5f, ref now);
        Assert.Equal(1, Finger.Cycles);

        Finger.SceneObject.SetActive(false);
        To(10f, ref now);
        // Left running, the loop would have begun its fifth cycle at 9.82 s. The count stays at 1,
        // and the loop does not switch the hidden finger on again.
        Assert.Equal(1, Finger.Cycles);
        Assert.False(Finger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_knife_positions_are_read_as_each_cycle_runs()
    {
        LoadLevel2();
        Host.FrameTime = 0.01f;
        var (first, second) = Targets();
        float now = 0f;
        Finger.SetTarget([first, second]);
        // At 1 s the first cycle is under way. The new places are checked in the second one, at
        // its fall (2.88 s) and its lift (4.21 s), so positions copied in SetTarget would fail.
        To(1f, ref now);
        second.Position = new Vector3(600, 700, 0); // the second knife moved: the next cycle goes there
        first.Position = new Vector3(50, 700, 0);
        To(0.5f + 2.33f + 0.05f, ref now);
        Assert.Equal(first.Position, At);
        To(0.5f + 2.33f + 0.33f + 1f + 0.05f, ref now);
        Assert.Equal(second.Position, At);
    }

    [Fact]
    public void Fewer_than_two_knives_is_refused_with_a_plain_message()
    {
        LoadLevel2();
        var (first, _) = Targets();
        var e = Assert.Throws<ArgumentException>(() => Finger.SetTarget([first]));
        // Just the beginning is compared, since ArgumentException can append the parameter's name
        // to its message.
        Assert.StartsWith("the merge hint needs two knives", e.Message, StringComparison.Ordinal);
    }
}
