/*
 * Pins down how frame time turns into physics steps and how routines wait. Tests drive the engine
 * by hand through Host, one frame per step at 1/60 s unless they set another length, and then read
 * counters on a Recorder or a log of frame numbers. Recorder counters are compared with a value
 * taken earlier, because Make has already played a frame. After is the shared routine body for
 * timed waits.
 */
using Edgewise.Engine.Routines;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Xunit;

namespace Edgewise.Engine.Tests.Timing;

public sealed class TimeAndRoutineTests : EngineTestBase
{
    /// <summary>
    /// Plays one frame before returning, so the component is already running and its counters need
    /// not be zero.
    /// </summary>
    private Recorder Make()
    {
        var r = SceneObject.Create("R").AddComponent<Recorder>();
        Host.Step();
        return r;
    }

    /// <summary>
    /// Each row covers one second of game time, and 1 / 0.02 gives 50 steps. At 0.05 s a frame is
    /// worth two and a half steps, so the total comes to 50 only if the unused half is carried into
    /// the next frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.05f, 20, 50)]
    public void Physics_steps_follow_game_time_at_fifty_a_second(float frame, int frames, int expectedSteps)
    {
        var r = Make();
        Host.FrameTime = frame;
        int before = r.fixedUpdates;
        Host.Step(frames);
        Assert.Equal(expectedSteps, r.fixedUpdates - before);
    }

    [Fact]
    public void A_stalled_frame_catches_up_a_bounded_number_of_steps()
    {
        var r = Make();
        int before = r.fixedUpdates;
        // Five seconds would ask for 250 steps of 0.02 s, far more than one frame may run.
        Host.Runtime.Step(5f); // a five-second hang
        Assert.Equal(Host.Runtime.Clock.MaxStepsPerFrame, r.fixedUpdates - before);
        before = r.fixedUpdates;
        Host.Runtime.Step(0.02f);
        Assert.Equal(1, r.fixedUpdates - before); // the leftover was dropped, no spiral
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_and_timed_waits_but_not_frames()
    {
        var r = Make();
        bool done = false;
        // Started while time still runs, so the wait is already pending when the scale drops to
        // zero. The 120 frozen frames must not count towards its 0.5 s.
        r.StartRoutine(After(0.5f, () => done = true));
        Time.TimeScale = 0f;
        int fixedBefore = r.fixedUpdates, updatesBefore = r.updates;
        Host.Step(120);
        Assert.Equal(fixedBefore, r.fixedUpdates);
        Assert.Equal(updatesBefore + 120, r.updates);
        Assert.False(done);
        Time.TimeScale = 1f;
        Host.StepSeconds(0.55f);
        Assert.True(done);
    }

    [Fact]
    public void Inside_a_physics_step_delta_time_is_the_fixed_step()
    {
        var probe = SceneObject.Create("P").AddComponent<DeltaProbe>();
        // Three frames make 0.05 s, enough for at least one physics step, so both fields of the
        // probe have been written.
        Host.Step(3);
        Assert.Equal(0.02f, probe.fixedDelta);
        Assert.Equal(1f / 60f, probe.frameDelta, 5);
    }

    [Fact]
    public void Each_kind_of_wait_resumes_at_its_moment()
    {
        var r = Make();
        var log = new List<string>();
        bool gate = false;
        r.StartRoutine(Body());
        IEnumerator<Wait?> Body()
        {
            log.Add($"begin@{Time.FrameCount}");
            yield return null;
            log.Add($"next@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            log.Add($"end@{Time.FrameCount}");
            yield return Wait.Seconds(0.1f);
            log.Add($"seconds@{Time.FrameCount}");
            yield return Wait.Until(() => gate);
            log.Add($"until@{Time.FrameCount}");
        }
        int f0 = Time.FrameCount;
        Assert.Equal(new[] { $"begin@{f0}" }, log); // ran at once to its first wait
        Host.Step();
        Assert.Equal($"next@{f0 + 1}", log[1]);
        Assert.Equal($"end@{f0 + 1}", log[2]); // same frame, after drawing
        // The wait began in frame f0 + 1, so five more frames reach f0 + 6, one short of its end.
        Host.Step(5);
        Assert.Equal(3, log.Count); // 0.1 s is six frames at 60 Hz
        Host.Step(1);
        Assert.Equal($"seconds@{f0 + 7}", log[3]);
        Host.Step(3);
        Assert.Equal(4, log.Count);
        gate = true;
        Host.Step();
        Assert.Equal($"until@{f0 + 11}", log[4]);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_a_waiting_routine_follows_another()
    {
        var r = Make();
        var log = new List<string>();
        var inner = r.StartRoutine(After(0.05f, () => log.Add("inner")));
        r.StartRoutine(Outer());
        IEnumerator<Wait?> Outer() { yield return inner; log.Add("outer"); }
        // This has the shortest wait of the three, so if Stop had no effect its line would come
        // first in the log.
        var stopped = r.StartRoutine(After(0.01f, () => log.Add("stopped")));
        stopped.Stop();
        Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "inner", "outer" }, log);
        Assert.False(stopped.IsRunning);
    }

    /// <summary>
    /// Starting a routine runs it to its first wait, so the action is left for the resume, after
    /// the given seconds of game time.
    /// </summary>
    private static IEnumerator<Wait?> After(float seconds, Action act)
    {
        yield return Wait.Seconds(seconds);
        act();
    }

    private sealed class DeltaProbe : Component
    {
        public float fixedDelta, frameDelta;
        protected internal override void FixedUpdate() => fixedDelta = Time.DeltaTime;
        protected internal override void Update() => frameDelta = Time.DeltaTime;
    }
}
