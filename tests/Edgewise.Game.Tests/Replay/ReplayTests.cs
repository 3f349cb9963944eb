/*
 * Checks that a level recorded by the bot replays to the same states, that a tape survives saving
 * and loading, and that broken tapes are refused. The replay tests take a tape from
 * ReplayRun.Record, which plays at 60 frames a second, and hand it to ReplayRun.Play, whose player
 * reports the first difference in Mismatch and the end of the tape in Finished. Tests record their
 * own tape, so one may change its tape without touching another's.
 */
using Edgewise.Game.Autoplay;
using Edgewise.Game.Replay;
using Xunit;

namespace Edgewise.Game.Tests.Replay;

public sealed class ReplayTests
{
    /// <summary>
    /// Three levels, two plans and three frame rates make 18 cases. 60 repeats the recording's own
    /// rate; 30 and 144 group the same physics steps into frames differently.
    /// </summary>
    public static TheoryData<int, LevelPlan, float> RunsAndFrameRates()
    {
        var data = new TheoryData<int, LevelPlan, float>();
        foreach (var level in new[] { 1, 4, 5 })
            foreach (var plan in new[] { LevelPlan.Win, LevelPlan.Lose })
                foreach (var fps in new[] { 30f, 60f, 144f })
                    data.Add(level, plan, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(RunsAndFrameRates))]
    public void A_fresh_recording_replays_step_for_step_at_any_frame_rate(int level, LevelPlan plan, float fps)
    {
        var tape = ReplayRun.Record(level, plan);
        // Guards against a near-empty recording, which would replay without a mismatch and prove
        // nothing.
        Assert.True(tape.Events.Count >= 2 && tape.TotalSteps > 50, $"the recording holds {tape.Events.Count} events over {tape.TotalSteps} steps");

        var player = ReplayRun.Play(tape, 1f / fps);

        // Both checks are needed: playback stops after a limited number of frames, so a null
        // Mismatch alone could mean the tape was never played to its end.
        Assert.True(player.Mismatch == null, player.Mismatch);
        Assert.True(player.Finished, $"the replay stopped at step {player.Steps} of {tape.TotalSteps}");
    }
}

public sealed class ReplayFaultTests
{
    [Fact]
    public void A_changed_state_is_reported_at_its_step_with_the_part_that_differs()
    {
        var tape = ReplayRun.Record(1, LevelPlan.Lose);
        // The knife's distance of a checkpoint halfway through, nudged: the replay must stop matching right there.
        int i = tape.Checkpoints.FindIndex(c => c.Load == 1 && c.State.Distance > 10f);
        // FindIndex gives -1 when nothing matches, and index 0 is refused too, so at least one
        // untouched checkpoint comes before the changed one.
        Assert.True(i > 0, "no checkpoint past 10 units of track");
        var c = tape.Checkpoints[i];
        // Only the expected state moves, by 0.5; the recorded events stay as they were, so the run
        // itself is unchanged. c still holds the old checkpoint, whose Step the message must name.
        tape.Checkpoints[i] = c with { State = c.State with { Distance = c.State.Distance + 0.5f } };

        var player = ReplayRun.Play(tape, 1f / 60f);

        Assert.NotNull(player.Mismatch);
        Assert.Contains($"physics step {c.Step} of scene load 1", player.Mismatch);
        Assert.Contains("knife distance", player.Mismatch);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void A_tape_replays_on_a_screen_of_the_same_shape_and_another_size(int width, int height)
    {
        var tape = ReplayRun.Record(1, LevelPlan.Lose);
        // Were the widths equal, the replay would not test a change of size.
        Assert.False(tape.DisplayWidth == width, "the recording was made on the screen under test");

        var player = ReplayRun.Play(tape, 1f / 60f, width, height, out _);

        Assert.True(player.Mismatch == null, player.Mismatch);
        Assert.True(player.Finished, $"the replay stopped at step {player.Steps} of {tape.TotalSteps}");
    }

    [Fact]
    public void A_saved_tape_reads_back_the_same()
    {
        var tape = ReplayRun.Record(1, LevelPlan.Lose);
        var path = Path.Combine(Path.GetTempPath(), "edgewise-tape-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            tape.Save(path);
            var back = ReplayTape.Load(path);
            Assert.Equal(tape.Seed, back.Seed);
            // Compared without a tolerance, so the file must keep the exact float.
            Assert.Equal(tape.FixedStep, back.FixedStep);
            Assert.Equal((tape.DisplayWidth, tape.DisplayHeight), (back.DisplayWidth, back.DisplayHeight));
            // The equality above would also hold for two zero sizes.
            Assert.True(back.DisplayWidth > 0 && back.DisplayHeight > 0, "the tape names no screen size");
            Assert.Equal(tape.Scenes, back.Scenes);
            Assert.Equal(tape.Events, back.Events);
            Assert.Equal(tape.Checkpoints, back.Checkpoints);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("not a replay\n", "not a replay")]
    [InlineData("edgewise-replay 2\nfixed-step 3ca3d70a\nscene 0 5\n", "seed")]
    [InlineData("edgewise-replay 2\nseed 1\nfixed-step 3ca3d70a\nscene 0 5\ne 0 1 x 0 0\n", "line 5")]
    [InlineData("edgewise-replay 2\nseed 1\nfixed-step 3ca3d70a\nscene 0 5\ne 3 1 d 0 0\n", "names no recorded scene step")]
    [InlineData("edgewise-replay 2\nseed 1\nfixed-step 3ca3d70a\nscene 0 5\ne 0 4 d 0 0\ne 0 2 u 0 0\n", "out of step order")]
    [InlineData("edgewise-replay 2\nseed 1\nfixed-step 00000000\nscene 0 5\n", "fixed-step must be above 0")]
    [InlineData("edgewise-replay 2\nseed one\nfixed-step 3ca3d70a\nscene 0 5\n", "line 2")]
    [InlineData("edgewise-replay 2\nseed 1\nfixed-step 3ca3d70a\ndisplay 0 960\nscene 0 5\n", "line 4")]
    public void A_broken_tape_fails_with_one_line_naming_the_file_and_the_fault(string text, string expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "edgewise-tape-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            File.WriteAllText(path, text);
            // Assert.Throws accepts this exact exception type only, not a derived one.
            var e = Assert.Throws<InvalidDataException>(() => ReplayTape.Load(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally { File.Delete(path); }
    }
}

public sealed class ReplayWallTests
{
    /// <summary>Level 1's disappearing wall goes while the bot is on the way: a replay at another rate must see it go at the same step.</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void A_disappearing_wall_vanishes_at_the_recorded_step_at_another_frame_rate(float fps)
    {
        var tape = ReplayRun.Record(1, LevelPlan.Win);
        int first = tape.Checkpoints.FindIndex(c => c.State.Vanished > 0);
        // Above 0, not just found: an earlier checkpoint must show the wall still standing, so the
        // tape holds the moment of change.
        Assert.True(first > 0, "the recording saw no wall vanish");
        Assert.True(tape.Checkpoints[first].Load == 1, "the wall vanished outside the level scene");

        var player = ReplayRun.Play(tape, 1f / fps);

        Assert.True(player.Mismatch == null, player.Mismatch);
        Assert.True(player.Finished, $"the replay stopped at step {player.Steps} of {tape.TotalSteps}");
    }
}
