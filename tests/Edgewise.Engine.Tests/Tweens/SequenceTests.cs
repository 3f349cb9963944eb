/*
 * Checks how a sequence lays tweens, waits and callbacks on one timeline, and how it loops, nests,
 * completes and dies. A test builds the sequence through chained calls, steps Host a known number
 * of frames, and reads positions or a log. Building alone plays nothing: items begin once frames
 * are stepped, and from then on the sequence can't be extended. With the usual frame of 0.25 s,
 * which floats hold exactly, most expected positions can be compared without a tolerance.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Tweens;

public sealed class SequenceTests : EngineTestBase
{
    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each, so a test that sets its own
    /// frame length doesn't affect the others.
    /// </summary>
    public SequenceTests() => Host.FrameTime = 0.25f;

    private static SceneObject Make(string name) => SceneObject.Create(name);

    [Fact]
    public void Append_join_interval_and_callback_land_at_their_times()
    {
        var a = Make("A");
        var b = Make("B");
        float joined = 0f;
        var log = new List<string>();
        var seq = Sequence.Create()
            .Append(a.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => joined, v => joined = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"call@{Time.Elapsed}"))
            .Append(b.Transform.DoMoveX(2f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add($"done@{Time.Elapsed}"));
        // 1 for the first move, 0.5 for the interval and 1 for the last move. The joined tween
        // lies inside the first move's slot and the callback takes no time.
        Assert.Equal(2.5f, seq.Duration);

        var samples = new List<(float a, float joined, float b)>();
        // Ten frames reach 2.5 s; the eleventh shows that nothing more is logged after the end.
        // Sample i is taken at (i + 1) * 0.25 s.
        for (int i = 0; i < 11; i++)
        {
            Host.Step();
            samples.Add((a.Transform.Position.X, joined, b.Transform.Position.X));
        }
        Assert.Equal((1f, 0.5f, 0f), samples[0]);  // 0.25: the joined tween runs alongside the first
        Assert.Equal((2f, 1f, 0f), samples[1]);    // 0.5: the joined one is done
        Assert.Equal((4f, 1f, 0f), samples[3]);    // 1.0: the interval begins
        Assert.Equal((4f, 1f, 0f), samples[5]);    // 1.5: the interval ends, the last tween begins
        Assert.Equal((4f, 1f, 1f), samples[7]);    // 2.0: half way
        Assert.Equal((4f, 1f, 2f), samples[9]);    // 2.5: the end
        Assert.Equal(new[] { "call@1.5", "done@2.5" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Insert_places_a_tween_at_its_time_whatever_order_it_was_added_in()
    {
        var a = Make("A");
        var b = Make("B");
        Sequence.Create()
            .Append(a.Transform.DoMoveX(4f, 2f).SetEase(Ease.Linear))
            .Insert(0.5f, b.Transform.DoMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, b.Transform.DoScale(3f, 0.25f).SetEase(Ease.Linear));
        // The scale runs from 0.25 to 0.5 s and b's move from 0.5 to 1 s, though they were added
        // the other way round. At 0.25 s the scale has just begun, so it is still one.
        Host.Step();
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Host.Step();
        Assert.Equal(new Vector3(3f), b.Transform.LocalScale);
        Assert.Equal(0f, b.Transform.Position.X);
        // At 0.75 s b is half way through its move, and a has done 0.75 of its 2 s: 4 * 0.375 =
        // 1.5.
        Host.Step();
        Assert.Equal(0.5f, b.Transform.Position.X);
        Assert.Equal(1.5f, a.Transform.Position.X);
    }

    [Fact]
    public void An_endless_sequence_restarts_from_its_start_values_and_calls_back_once_per_loop()
    {
        var obj = Make("Trap");
        int calls = 0;
        var ends = new List<Vector3>();
        var seq = Sequence.Create()
            .AppendInterval(0.25f)
            .Append(obj.Transform.DoMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(obj.Transform.DoMoveZ(2f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => ends.Add(obj.Transform.Position))
            .SetLoops(-1);
        var xs = new List<Vector3>();
        // A loop lasts 0.25 + 0.5 + 0.25 = 1 s, or four frames, so eight frames end two loops. The
        // counter goes up at 0.75 and 1.75 s.
        for (int i = 0; i < 8; i++)
        {
            Host.Step();
            xs.Add(obj.Transform.Position);
        }
        Assert.Equal(new Vector3(0, 0, 0), xs[0]); // the wait
        Assert.Equal(new Vector3(1, 0, 0), xs[1]);
        Assert.Equal(new Vector3(2, 0, 0), xs[2]);
        // At 1.0 the first loop ran out (its last item landed) and the second began from the first's start.
        Assert.Equal(new Vector3(0, 0, 0), xs[3]);
        Assert.Equal(new Vector3(1, 0, 0), xs[5]);
        Assert.Equal(new Vector3(2, 0, 0), xs[6]);
        // The callback runs before the restart puts the object back, so it sees the full end
        // position in both loops.
        Assert.Equal(new[] { new Vector3(2, 0, 2), new Vector3(2, 0, 2) }, ends);
        Assert.Equal(2, calls);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_relative_body_turn_joined_to_a_move_turns_by_its_angles_each_loop_from_the_same_start()
    {
        var obj = Make("Trap");
        obj.Transform.EulerAngles = new Vector3(0, 10, 0);
        var body = obj.AddComponent<FakeBody>();
        Sequence.Create()
            .Append(body.DoMove(new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear))
            .Join(body.DoRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear).SetRelative())
            .SetLoops(-1);
        // At 0.75 s the yaw is 10 + 0.75 * 90 = 77.5. FakeBody copies the recorded moves to its
        // transform in physics steps, so the object has really moved by the time the loop
        // restarts; a start read again there would not give the 32.5 expected below.
        Host.Step(3);
        Assert.Equal(new Vector3(0, 0, 3), body.positionMoves[^1]);
        Assert.Equal(77.5f, MathUtil.ToEuler(body.rotationMoves[^1]).Y, 3);
        Host.Step(2); // a quarter into the second loop, from the same start as the first
        Assert.Equal(new Vector3(0, 0, 1), body.positionMoves[^1]);
        Assert.Equal(32.5f, MathUtil.ToEuler(body.rotationMoves[^1]).Y, 3);
    }

    [Fact]
    public void Sequences_nest_and_a_delay_on_a_nested_tween_counts_inside_its_slot()
    {
        var obj = Make("A");
        var inner = Sequence.Create()
            .Append(obj.Transform.DoMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(obj.Transform.DoMoveY(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f));
        var outer = Sequence.Create().Append(inner).Append(obj.Transform.DoMoveZ(1f, 0.25f).SetEase(Ease.Linear));
        // 0.25 for the first move, then 0.25 of delay and 0.25 of movement for the second. The
        // outer sequence adds 0.25 more.
        Assert.Equal(0.75f, inner.Duration);
        Assert.Equal(1f, outer.Duration);
        // At 0.5 s the nested delay has just run out, so Y is still 0.
        Host.Step(2);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        Host.Step();
        Assert.Equal(new Vector3(1, 1, 0), obj.Transform.Position);
        Host.Step();
        Assert.Equal(new Vector3(1, 1, 1), obj.Transform.Position);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void A_frame_that_jumps_past_several_items_plays_them_in_order_from_each_others_ends()
    {
        Host.FrameTime = 1f / 3f; // the longest frame the clock takes
        var obj = Make("A");
        var order = new List<string>();
        Sequence.Create()
            .Append(obj.Transform.DoMoveX(1f, 0.1f))
            .AppendCallback(() => order.Add($"first x={obj.Transform.Position.X}"))
            .Append(obj.Transform.DoMoveX(3f, 0.1f).SetEase(Ease.Linear))
            .AppendCallback(() => order.Add($"second x={obj.Transform.Position.X}"));
        // The moves end at 0.1 and 0.2 s, so this one frame holds all four items. Each callback
        // reads the position as it runs: if both moves were applied before the callbacks, the
        // first line would say 3.
        Host.Step();
        Assert.Equal(new[] { "first x=1", "second x=3" }, order);
    }

    [Fact]
    public void A_sequence_ends_quietly_when_something_it_drives_is_destroyed()
    {
        var keep = Make("Keep");
        var gone = Make("Gone");
        // Counts both the timeline callback and the completion, so zero at the end rules out
        // either.
        int calls = 0;
        var seq = Sequence.Create()
            .Append(keep.Transform.DoMoveX(1f, 1f))
            .Join(gone.Transform.DoMoveX(1f, 1f))
            .AppendCallback(() => calls++)
            .SetLoops(-1)
            .OnComplete(() => calls++);
        Host.Step();
        SceneObject.Destroy(gone);
        // Three seconds is well past the one-second loop, so the callback would have run if the
        // sequence had lived on.
        Host.Step(12);
        Assert.False(seq.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0, TweenSystem.Current.PlayingCount);
    }

    [Fact]
    public void A_callback_only_sequence_linked_to_its_owner_stops_when_the_owner_goes()
    {
        var owner = Make("Finger");
        int calls = 0;
        // Nothing here drives an object, so without the link the sequence would have no tie to the
        // owner and would loop on.
        var seq = Sequence.Create().AppendInterval(0.25f).AppendCallback(() => calls++).SetLoops(-1).SetLink(owner);
        Host.Step(3);
        Assert.Equal(3, calls);
        SceneObject.Destroy(owner);
        Host.Step(4);
        Assert.Equal(4, calls); // the frame of the destruction still plays
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_it_at_once()
    {
        var obj = Make("A");
        // Declared first because the callback captures the variable; by the time a frame runs it,
        // the variable holds the real handle.
        Sequence seq = default;
        seq = Sequence.Create()
            .AppendCallback(() => seq.Kill())
            .Append(obj.Transform.DoMoveX(4f, 0.5f));
        Host.Step(4);
        Assert.Equal(0f, obj.Transform.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_callback_that_rebuilds_its_cycle_keeps_the_loop_going_without_growing_the_pool()
    {
        var finger = Make("Finger");
        int cycles = 0;
        // Makes a new 0.75 s cycle, three frames long, whose last callback calls this method
        // again. The old sequence is finishing while the next one is built.
        void Build()
        {
            cycles++;
            Sequence.Create()
                .AppendCallback(() => finger.Transform.Position = Vector3.Zero)
                .Append(finger.Transform.DoMoveX(1f, 0.5f))
                .AppendInterval(0.25f)
                .AppendCallback(Build);
        }
        Build();
        Host.Step(8);
        // Taken after two rebuilds, once finished nodes have begun to be reused.
        int poolAfterWarmup = TweenSystem.Current.PooledCount + TweenSystem.Current.PlayingCount;
        Host.Step(40);
        // The 48 frames at three a cycle allow sixteen rebuilds on top of the first build.
        Assert.True(cycles >= 16);
        Assert.Equal(1, TweenSystem.Current.PlayingCount);
        Assert.True(TweenSystem.Current.PooledCount + TweenSystem.Current.PlayingCount <= poolAfterWarmup + 1);
    }

    [Fact]
    public void Completing_a_sequence_fires_the_callbacks_it_had_not_reached_yet()
    {
        var obj = Make("A");
        var log = new List<string>();
        var seq = Sequence.Create()
            .Append(obj.Transform.DoMoveX(2f, 1f))
            .AppendCallback(() => log.Add("middle"))
            .Append(obj.Transform.DoMoveY(2f, 1f))
            .OnComplete(() => log.Add("done"));
        // One frame in, the first move is still under way, so Complete has to finish it, run the
        // middle callback, play the second move to its end and then report completion, in that
        // order.
        Host.Step();
        seq.Complete();
        Assert.Equal(new[] { "middle", "done" }, log);
        Assert.Equal(new Vector3(2, 2, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_sequence_refuses_what_it_cannot_play()
    {
        var obj = Make("A");
        // An endless tween has no end, so there would be no time at which to place what follows
        // it.
        var endless = obj.Transform.DoMoveX(1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(endless));

        var nested = obj.Transform.DoMoveY(1f, 1f);
        Sequence.Create().Append(nested);
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(nested));

        var outer = Sequence.Create();
        var inner = Sequence.Create();
        // Once outer holds inner, adding outer to inner would make a sequence that contains
        // itself.
        outer.Append(inner);
        Assert.Throws<ArgumentException>(() => inner.Append(outer));

        var playing = Sequence.Create().Append(obj.Transform.DoMoveZ(1f, 1f));
        var running = obj.Transform.DoScale(2f, 1f);
        // This frame starts both. Before it, playing could still take items and running could
        // still be put in a sequence.
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => playing.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => Sequence.Create().Append(running));
    }
}
