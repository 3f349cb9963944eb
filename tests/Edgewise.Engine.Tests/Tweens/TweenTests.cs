/*
 * Checks single tweens: what they drive, where they start, how they ease, loop and turn, and how
 * they end. A test starts tweens on a fresh object, steps Host by whole frames and reads the
 * property or a callback counter. The start value is read when a tween first plays, not when it is
 * made, so the order of stepping and outside changes matters. A tween ends by running out, by Kill
 * or Complete, or by losing its object, and the tests keep apart which of these call OnComplete.
 * Ended nodes return to a pool, which is why old handles are tested too.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Tweens;

public sealed class TweenTests : EngineTestBase
{
    public TweenTests() => Host.FrameTime = 0.25f; // one frame = a quarter of the one-second tweens below

    private static SceneObject Make(string name = "T") => SceneObject.Create(name);

    /// <summary>
    /// Yaw in degrees, fit for comparing where the angle doesn't come near the wrap; AngleBetween
    /// serves the other cases.
    /// </summary>
    private static float Yaw(Quaternion q) => MathUtil.ToEuler(q).Y;

    /// <summary>
    /// The dot of two unit quaternions is the cosine of half the angle between them: for a quarter
    /// turn it is 0.7071, so acos gives 45 and doubling gives 90 degrees. Abs is needed because q
    /// and -q are the same rotation, and the clamp because rounding can push the dot just past 1,
    /// where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    // Each case starts a linear one-second tween from 0 to 4 on one property and reads that property back.
    public static TheoryData<string> Properties() => new() { "move", "moveY", "localMove", "scale", "float", "vector", "fade", "body" };

    /// <summary>
    /// Starts the tween at once and returns a function that reads the driven value later, so one
    /// test body can serve properties of different types. A name without a case throws, so a typo
    /// in Properties fails the test.
    /// </summary>
    private static Func<float> StartLinearTween(string property)
    {
        var obj = Make();
        switch (property)
        {
            case "move":
                obj.Transform.DoMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
                return () => obj.Transform.Position.X;
            case "moveY":
                obj.Transform.DoMoveY(4f, 1f).SetEase(Ease.Linear);
                return () => obj.Transform.Position.Y;
            case "localMove":
            {
                // Under a moved, scaled parent the local value is what the tween drives.
                var parent = Make("Parent");
                // With this parent a local X of 4 is a world X of 10 + 2 * 4 = 18, so a tween that
                // mixed up the two spaces would not give the expected quarters.
                parent.Transform.Position = new Vector3(10, 0, 0);
                parent.Transform.LocalScale = new Vector3(2f);
                obj.Transform.SetParent(parent.Transform, keepWorld: false);
                obj.Transform.DoLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
                return () => obj.Transform.LocalPosition.X;
            }
            case "scale":
                // A new object has scale one, so it is set to zero to fit the shared range of 0 to
                // 4.
                obj.Transform.LocalScale = Vector3.Zero;
                obj.Transform.DoScale(4f, 1f).SetEase(Ease.Linear);
                return () => obj.Transform.LocalScale.Z;
            case "float":
            {
                // The getter, the setter and the returned reader share this one captured variable.
                float value = 0f;
                Tween.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear);
                return () => value;
            }
            case "vector":
            {
                var value = Vector3.Zero;
                Tween.To(() => value, v => value = v, new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear);
                return () => value.Z;
            }
            case "fade":
            {
                var image = obj.AddComponent<FakeImage>();
                image.Opacity = 0f;
                image.DoFade(4f, 1f).SetEase(Ease.Linear);
                return () => image.Opacity;
            }
            case "body":
            {
                var body = obj.AddComponent<FakeBody>();
                body.DoMove(new Vector3(0, 0, 4), 1f).SetEase(Ease.Linear);
                // Reads the last requested physics move, not the transform. The list is empty
                // until the tween has played, so a frame must be stepped before the first read.
                return () => body.positionMoves[^1].Z;
            }
            default: throw new ArgumentException(property);
        }
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_tween_is_placed_from_its_time_at_each_quarter_and_lands_on_the_end(string property)
    {
        var read = StartLinearTween(property);
        var seen = new List<float>();
        // Four frames cover the second; the fifth shows that the value stays on the end.
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            seen.Add(read());
        }
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 4f }, seen);
    }

    [Fact]
    public void Without_an_easing_a_tween_eases_out_quad()
    {
        var obj = Make();
        obj.Transform.DoMove(new Vector3(4, 0, 0), 1f);
        Host.Step();
        // Out quad is 1 - (1 - t)^2: at 0.25 that is 1 - 0.5625 = 0.4375, and at 0.5 it is 0.75.
        Assert.Equal(4f * 0.4375f, obj.Transform.Position.X, 5);
        Host.Step();
        Assert.Equal(4f * 0.75f, obj.Transform.Position.X, 5);
    }

    [Fact]
    public void The_start_is_read_when_the_tween_begins_after_its_delay_not_when_it_is_made()
    {
        var obj = Make();
        obj.Transform.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Host.Step();
        obj.Transform.Position = new Vector3(6, 1, 2); // moved by something else during the delay
        Host.Step();  // 0.5 s: the tween begins here, from x = 6
        Assert.Equal(new Vector3(6, 1, 2), obj.Transform.Position);
        Host.Step(2);
        // Half a second into the move from 6 to 10 gives 8. A start taken when the tween was made,
        // at x = 0, would give 5.
        Assert.Equal(8f, obj.Transform.Position.X, 5);
        Assert.Equal(1f, obj.Transform.Position.Y); // a one-axis move leaves the others alone
    }

    [Fact]
    public void A_relative_turn_adds_its_angles_to_the_rotation_it_begins_with()
    {
        var obj = Make();
        obj.Transform.EulerAngles = new Vector3(0, 30, 0);
        var turn = obj.Transform.DoRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear).SetRelative();
        Host.Step(2);
        // Half way: 30 + 45. An absolute turn to 90 would be at 60 here.
        Assert.Equal(75f, Yaw(obj.Transform.Rotation), 3);
        Host.Step(2);
        Assert.Equal(120f, Yaw(obj.Transform.Rotation), 3);
        Assert.False(turn.IsActive);
    }

    [Fact]
    public void A_relative_turn_past_half_way_round_turns_the_long_way_as_asked()
    {
        var obj = Make();
        obj.Transform.DoRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear).SetRelative();
        Host.Step(2);
        Assert.Equal(135f, Yaw(obj.Transform.Rotation), 3); // not -45: a relative turn is an amount of turning
    }

    /// <summary>
    /// Each row goes 20 degrees across a wrap, so a quarter is 5 degrees: 350 to 10 passes 355, 0
    /// and 5. Interpolating the bare numbers would run back through 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 355f, 0f, 5f)]
    [InlineData(10f, 350f, 5f, 0f, 355f)]
    [InlineData(170f, -170f, 175f, 180f, 185f)]
    public void An_absolute_turn_takes_the_shortest_way(float from, float to, float quarter, float half, float threeQuarters)
    {
        var obj = Make();
        obj.Transform.EulerAngles = new Vector3(0, from, 0);
        obj.Transform.DoRotate(new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        foreach (var expected in new[] { quarter, half, threeQuarters })
        {
            Host.Step();
            // Compares rotations, not yaw numbers, since 185 and -175 are the same turn.
            Assert.True(AngleBetween(MathUtil.Euler(0, expected, 0), obj.Transform.Rotation) < 0.01f,
                $"expected yaw {expected}, found {Yaw(obj.Transform.Rotation)}");
        }
        Host.Step();
        Assert.True(AngleBetween(MathUtil.Euler(0, to, 0), obj.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_world_rotation_under_a_turned_parent_ends_on_the_world_angles()
    {
        var parent = Make("Parent");
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        var obj = Make();
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.DoRotate(new Vector3(20, 90, 0), 1f);
        Host.Step(4);
        Assert.True(AngleBetween(MathUtil.Euler(20, 90, 0), obj.Transform.Rotation) < 0.01f);
        // The parent supplies 45 of the 90 degrees of yaw, and the local rotation must hold the
        // rest together with the 20-degree tilt. A plain 45-degree yaw here would mean the tilt
        // was lost.
        Assert.True(AngleBetween(MathUtil.Euler(0, 45, 0), obj.Transform.LocalRotation) > 1f);
    }

    [Fact]
    public void A_body_tween_moves_and_turns_only_through_physics_moves()
    {
        var obj = Make();
        var body = obj.AddComponent<FakeBody>();
        obj.Transform.Position = new Vector3(1, 0, 0);
        body.DoMove(new Vector3(1, 0, 8), 1f).SetEase(Ease.Linear);
        body.DoRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear).SetRelative();
        // A quarter of the way: 8 / 4 = 2 along Z and 90 / 4 = 22.5 degrees. X stays at 1 because
        // the start and the target share it.
        Host.Step();
        Assert.Equal(new Vector3(1, 0, 2), body.positionMoves[^1]);
        Assert.Equal(22.5f, Yaw(body.rotationMoves[^1]), 3);
        Host.Step(3);
        Assert.Equal(4, body.positionMoves.Count); // one move per frame
        Assert.Equal(new Vector3(1, 0, 8), body.positionMoves[^1]);
        Assert.Equal(90f, Yaw(body.rotationMoves[^1]), 3);
    }

    [Fact]
    public void A_path_starts_where_the_object_is_passes_through_every_point_and_ends_on_the_last()
    {
        Host.FrameTime = 1f / 240f;
        var obj = Make();
        obj.Transform.Position = new Vector3(0, 0, 0);
        var points = new[] { new Vector3(2, 3, 0), new Vector3(4, 0, 1), new Vector3(6, -2, 5) };
        obj.Transform.DoPath(points, 1f, subdivisions: 10).SetEase(Ease.Linear);
        var track = new List<Vector3>();
        for (int i = 0; i < 240; i++)
        {
            Host.Step();
            track.Add(obj.Transform.Position);
        }
        Assert.True(Vector3.Distance(track[0], Vector3.Zero) < 0.1f);
        float longestStep = 0f;
        // The largest gap between two samples sets the tolerance below. A point on the path may
        // fall between two samples, but then the nearer one is at most about half a gap away; the
        // small extra covers rounding.
        for (int i = 1; i < track.Count; i++) longestStep = MathF.Max(longestStep, Vector3.Distance(track[i - 1], track[i]));
        foreach (var p in points)
        {
            float nearest = float.MaxValue;
            foreach (var q in track) nearest = MathF.Min(nearest, Vector3.Distance(p, q));
            Assert.True(nearest <= longestStep / 2f + 1e-4f, $"the path missed {p} by {nearest}");
        }
        Assert.Equal(points[^1], obj.Transform.Position);
        // It curves between the points rather than cutting straight across.
        var mid = track[track.Count / 6];
        // A sixth of the way lies within the first of the three legs. The scaled point is where
        // the straight line from the origin to the first point has the same X, so the distance
        // shows how far the curve bows away from that line.
        Assert.True(Vector3.Distance(mid, points[0] * (mid.X / points[0].X)) > 0.05f);
    }

    [Fact]
    public void A_path_moves_at_an_even_speed_along_its_length()
    {
        Host.FrameTime = 0.05f;
        var obj = Make();
        // A long leg and a short, bent one: equal time steps still cover equal lengths of curve.
        obj.Transform.DoPath(new[] { new Vector3(0, 0, 9), new Vector3(2, 0, 11) }, 1f, subdivisions: 20).SetEase(Ease.Linear);
        var steps = new List<float>();
        var last = obj.Transform.Position;
        // Twenty frames of 0.05 s cover the tween, so each should cover a twentieth of the length.
        // Distances are measured straight between samples, which cuts the bend slightly short,
        // hence the 3% margin.
        for (int i = 0; i < 20; i++)
        {
            Host.Step();
            steps.Add(Vector3.Distance(last, obj.Transform.Position));
            last = obj.Transform.Position;
        }
        float mean = steps.Average();
        foreach (var d in steps) Assert.InRange(d, mean * 0.97f, mean * 1.03f);
    }

    [Fact]
    public void An_endless_loop_restarts_from_the_start_value_and_never_completes()
    {
        var obj = Make();
        int completions = 0;
        var loop = obj.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completions++);
        var xs = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Host.Step();
            xs.Add(obj.Transform.Position.X);
        }
        // A frame that lands exactly on a loop's end shows the start of the next loop, so the
        // fourth value is 0 and 4 is never seen.
        Assert.Equal(new[] { 1f, 2f, 3f, 0f, 1f, 2f, 3f, 0f, 1f, 2f }, xs);
        Assert.True(loop.IsActive);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_finite_loop_count_plays_that_many_times_and_completes_once_on_the_end()
    {
        var obj = Make();
        int completions = 0;
        obj.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);
        // Three loops are twelve frames, so eleven leave the last loop at three quarters. Unlike
        // the inner loop ends, the final one stays on 4 and doesn't wrap to 0.
        Host.Step(11);
        Assert.Equal(3f, obj.Transform.Position.X);
        Assert.Equal(0, completions);
        Host.Step();
        Assert.Equal(4f, obj.Transform.Position.X);
        Assert.Equal(1, completions);
        Host.Step(8);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_long_frame_crosses_loop_ends_without_losing_the_phase()
    {
        var obj = Make();
        obj.Transform.DoMoveX(4f, 0.1f).SetEase(Ease.Linear).SetLoops(-1);
        Host.Step(); // 0.25 s = two and a half loops
        // The phase left over is 0.5, so x is 4 * 0.5 = 2. If the time past a loop's end were
        // dropped, x would be back at 0.
        Assert.Equal(2f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones()
    {
        var paused = Make("Paused");
        var menu = Make("Menu");
        paused.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear);
        menu.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
        Host.Step();
        Time.TimeScale = 0f;
        Host.Step(2);
        Assert.Equal(1f, paused.Transform.Position.X);
        Assert.Equal(3f, menu.Transform.Position.X);
        // Two frames at half scale add 0.25 s of game time, taking the paused tween from 1 to 2.
        // The unscaled one has only its last quarter left and ends in the first of them.
        Time.TimeScale = 0.5f;
        Host.Step(2);
        Assert.Equal(2f, paused.Transform.Position.X);
        Assert.Equal(4f, menu.Transform.Position.X);
    }

    [Fact]
    public void A_completion_callback_fires_once_in_the_frame_the_tween_ends()
    {
        var obj = Make();
        var frames = new List<int>();
        obj.Transform.DoScale(2f, 0.6f).OnComplete(() => frames.Add(Time.FrameCount));
        Host.Step(10);
        Assert.Single(frames);
        Assert.Equal(3, frames[0]); // 0.75 s is the first frame at or past 0.6 s
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end_and_calls_back_once()
    {
        var stopped = Make("Stopped");
        var finished = Make("Finished");
        int stoppedCalls = 0, finishedCalls = 0;
        var a = stopped.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear).OnComplete(() => stoppedCalls++);
        var b = finished.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear).OnComplete(() => finishedCalls++);
        Host.Step();
        a.Kill();
        b.Kill(complete: true);
        Assert.Equal(4f, finished.Transform.Position.X);
        // The handle is already inactive, so this second call must do nothing; the count of 1
        // below proves it.
        b.Kill(complete: true);
        Host.Step(4);
        Assert.Equal(1f, stopped.Transform.Position.X);
        Assert.Equal(0, stoppedCalls);
        Assert.Equal(1, finishedCalls);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void Completing_an_endless_loop_ends_it_at_the_end_of_its_current_loop()
    {
        var obj = Make();
        int calls = 0;
        var loop = obj.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => calls++);
        // Five frames are 1.25 s, so the tween is a quarter into its second loop. Complete takes
        // it to 4 and runs the callback, which an endless loop never reaches by itself.
        Host.Step(5);
        loop.Complete();
        Assert.Equal(4f, obj.Transform.Position.X);
        Assert.Equal(1, calls);
        Assert.False(loop.IsActive);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_quietly()
    {
        var obj = Make();
        // One tween drives a transform and the other a component, so both ways of losing a target
        // are covered. The eight frames after the destruction run well past the one-second length.
        var image = Make("Image").AddComponent<FakeImage>();
        bool called = false;
        var move = obj.Transform.DoMoveX(4f, 1f).OnComplete(() => called = true);
        var fade = image.DoFade(0f, 1f).OnComplete(() => called = true);
        Host.Step();
        SceneObject.Destroy(obj);
        SceneObject.Destroy(image.SceneObject);
        Host.Step(8);
        Assert.False(called);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, TweenSystem.Current.PlayingCount);
    }

    [Fact]
    public void A_float_tween_linked_to_an_object_ends_with_it()
    {
        var owner = Make();
        float value = 0f;
        // The getter and setter name no object, so the link is what ties this tween's life to the
        // owner.
        var t = Tween.To(() => value, v => value = v, 1f, 1f).SetLink(owner);
        Host.Step();
        SceneObject.Destroy(owner);
        Host.Step(); // destruction comes at the end of this frame; the tween still plays in it
        // Taken after the frame of the destruction, since the value may still change in it; from
        // here on it must stand still.
        float seen = value;
        Host.Step(2);
        Assert.False(t.IsActive);
        Assert.Equal(seen, value);
    }

    [Fact]
    public void A_stale_handle_does_not_control_the_tween_that_reuses_its_pooled_node()
    {
        var obj = Make();
        var first = obj.Transform.DoMoveX(1f, 0.25f);
        Host.Step(2); // ends, and its node goes back to the pool
        int pooled = TweenSystem.Current.PooledCount;
        Assert.True(pooled > 0);
        var second = obj.Transform.DoMoveX(8f, 1f).SetEase(Ease.Linear);
        Assert.Equal(pooled - 1, TweenSystem.Current.PooledCount); // taken from the pool, not made anew
        first.Kill();
        // Calls on a stale handle are ignored and don't throw. Had the delay reached the second
        // tween, it could not be at 8 four frames later.
        first.SetLoops(-1).SetDelay(5f);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        Host.Step(4);
        Assert.Equal(8f, obj.Transform.Position.X);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_first_plays_in_the_next_frame()
    {
        var obj = Make();
        // The first tween ends in frame one and its callback starts the next, which takes two
        // frames from 1 to 3. Had it also played in frame one, x would already be past 1.
        obj.Transform.DoMoveX(1f, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => obj.Transform.DoMoveX(3f, 0.5f).SetEase(Ease.Linear));
        Host.Step();
        Assert.Equal(1f, obj.Transform.Position.X);
        Host.Step();
        Assert.Equal(2f, obj.Transform.Position.X);
        Host.Step();
        Assert.Equal(3f, obj.Transform.Position.X);
    }

    [Fact]
    public void Two_tweens_on_one_property_both_run_and_the_newer_writes_last()
    {
        var obj = Make();
        obj.Transform.DoMoveX(4f, 1f).SetEase(Ease.Linear);
        Host.Step();
        obj.Transform.DoMoveX(-1f, 0.5f).SetEase(Ease.Linear); // begins from wherever the first put it
        Host.Step();
        Assert.Equal(0.5f, obj.Transform.Position.X, 5); // begun at 2 (the first's value this frame), half way to -1
        // The older tween writes 3 in this frame and the newer then writes -1 over it, so the
        // final value depends on tweens playing in the order they were made.
        Host.Step();
        Assert.Equal(-1f, obj.Transform.Position.X, 5);
        Host.Step(); // the newer one is done; the older still runs to its end
        Assert.Equal(4f, obj.Transform.Position.X, 5);
    }

    [Fact]
    public void Kill_tweens_of_an_object_ends_only_its_tweens()
    {
        var a = Make("A");
        var b = Make("B");
        a.Transform.DoMoveX(4f, 1f);
        a.Transform.DoScale(2f, 1f);
        var other = b.Transform.DoMoveX(4f, 1f);
        // Returns how many tweens it ended: the move and the scale, both made on this transform.
        // They are killed before their first frame, so the position stays at zero.
        Assert.Equal(2, Tween.KillTweensOf(a.Transform));
        Host.Step();
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_plain_message()
    {
        var obj = Make();
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Transform.DoMove(Vector3.One, -1f));
        // NaN needs its own case, because NaN < 0 is false and a plain test for negative lengths
        // would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Transform.DoMove(Vector3.One, float.NaN));
        // Zero loops is refused, while -1 is the accepted way to ask for an endless loop.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Transform.DoMove(Vector3.One, 1f).SetLoops(0));
        Assert.Throws<ArgumentException>(() => obj.Transform.DoPath(Array.Empty<Vector3>(), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Transform.DoPath(new[] { Vector3.One }, 1f, subdivisions: 0));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_its_first_frame()
    {
        var obj = Make();
        int calls = 0;
        obj.Transform.DoMoveX(5f, 0f).OnComplete(() => calls++);
        // Adds 10 where the other callback adds 1, so the total tells which have run: 1 after the
        // first frame, and 11 after the second, when 0.5 s is reached.
        Tween.DelayedCall(0.5f, () => calls += 10);
        Host.Step();
        Assert.Equal(5f, obj.Transform.Position.X);
        Assert.Equal(1, calls);
        Host.Step();
        Assert.Equal(11, calls);
    }
}
