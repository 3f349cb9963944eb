using Edgewise.Game.Autoplay;
using Edgewise.Game.Replay;
using Xunit;

namespace Edgewise.Game.Tests.Replay;

/// <summary>
/// The kept replays still play the same: a change to a rule, the content or the engine that alters a run shows
/// here, named at the physics step and the part of the state that first differs.
/// </summary>
public sealed class KeptTapeTests
{
    /// <summary>A kept tape stays small text: the state is written only where it changed.</summary>
    public const long MaxTapeBytes = 256 * 1024;

    public static TheoryData<string, float> TapesAndFrameRates()
    {
        var data = new TheoryData<string, float>();
        foreach (var (name, _, _) in KeptTapes.All)
            foreach (var fps in new[] { 30f, 60f, 144f })
                data.Add(name, fps);
        return data;
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in KeptTapes.All) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(TapesAndFrameRates))]
    public void A_kept_replay_plays_the_same_at_any_frame_rate(string name, float fps)
    {
        var tape = KeptTapes.Get(name);

        var player = ReplayRun.Play(tape, 1f / fps);

        Assert.True(player.Mismatch == null,
            $"{name}.replay at {fps} frames a second: {player.Mismatch} (if the change is meant, record the tapes again with {KeptTapes.RerecordVariable}=1)");
        Assert.True(player.Finished, $"{name}.replay at {fps} frames a second stopped at step {player.Steps} of {tape.TotalSteps}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_kept_replay_is_small_and_holds_the_run_it_is_named_after(string name)
    {
        var (_, level, plan) = Array.Find(KeptTapes.All, t => t.Name == name);
        var tape = KeptTapes.Get(name);
        long bytes = new FileInfo(KeptTapes.OutputPath(name)).Length;

        Assert.True(bytes <= MaxTapeBytes, $"{name}.replay is {bytes} bytes");
        Assert.Equal(level, tape.Level);
        Assert.Equal(ReplayRun.Seed, tape.Seed);
        Assert.True(tape.Scenes.Count >= 2 && tape.Scenes[1].BuildIndex == level && tape.Scenes[1].Steps > 50,
            $"{name}.replay passes through {tape.Scenes.Count} scenes: the loader and then level {level} belong in it");
        Assert.True(tape.Events.Count >= 2 && tape.TotalSteps > 50, $"{name}.replay holds {tape.Events.Count} events over {tape.TotalSteps} steps");
        // Played through, a win has moved the record on to the next level and a loss has left it where it was.
        var player = ReplayRun.Play(tape, 1f / 60f, out int levelAfter);
        Assert.True(player.Mismatch == null, player.Mismatch);
        Assert.Equal(plan == LevelPlan.Win ? level + 1 : level, levelAfter);
    }
}
