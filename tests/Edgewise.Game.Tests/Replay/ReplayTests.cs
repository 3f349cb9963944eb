using Edgewise.Game.Autoplay;
using Edgewise.Game.Replay;
using Xunit;

namespace Edgewise.Game.Tests.Replay;

public sealed class ReplayTests
{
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
        Assert.True(tape.Events.Count >= 2 && tape.TotalSteps > 50, $"the recording holds {tape.Events.Count} events over {tape.TotalSteps} steps");

        var player = ReplayRun.Play(tape, 1f / fps);

        Assert.True(player.Mismatch == null, player.Mismatch);
        Assert.True(player.Finished, $"the replay stopped at step {player.Steps} of {tape.TotalSteps}");
    }
}
