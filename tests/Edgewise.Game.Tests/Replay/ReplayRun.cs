using Edgewise.Engine.Hosting;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Progress;
using Edgewise.Game.Replay;
using Edgewise.Game.Tests.Content;

namespace Edgewise.Game.Tests.Replay;

/// <summary>
/// Records a level played by the bot on the game's own content, and plays a tape back at a given frame time,
/// each from a fresh data folder whose record starts on the level the tape names.
/// </summary>
public static class ReplayRun
{
    public const int Seed = 4242;

    /// <summary>The bot plays level <paramref name="level"/> by <paramref name="plan"/> at 60 frames a second, recorded.</summary>
    public static ReplayTape Record(int level, LevelPlan plan)
    {
        var (host, dataDir) = NewHost(level, 1f / 60f);
        using var _ = host;
        using var __ = new FolderGone(dataDir);
        host.Start(0);
        var recorder = new ReplayRecorder(host.Runtime, level);
        host.Step(2);
        var outcome = new LevelBot(host).Play(plan, shop: false);
        if (plan == LevelPlan.Win && !outcome.Won || plan == LevelPlan.Lose && !outcome.Lost)
            throw new InvalidOperationException($"the bot meant to {plan} level {level} and came to {outcome}");
        return recorder.Stop(host.Runtime);
    }

    /// <summary>Plays <paramref name="tape"/> at frames of <paramref name="frameTime"/> s; the player tells what differed.</summary>
    public static ReplayPlayer Play(ReplayTape tape, float frameTime) => Play(tape, frameTime, out _);

    /// <summary>As <see cref="Play(ReplayTape, float)"/>, also telling the level the saved record stands at afterwards.</summary>
    public static ReplayPlayer Play(ReplayTape tape, float frameTime, out int levelAfter) => Play(tape, frameTime, 0, 0, out levelAfter);

    /// <summary>As <see cref="Play(ReplayTape, float)"/> on a screen of the given size (0 keeps the host's own).</summary>
    public static ReplayPlayer Play(ReplayTape tape, float frameTime, int displayWidth, int displayHeight, out int levelAfter)
    {
        var (host, dataDir) = NewHost(tape.Level, frameTime);
        using var _ = host;
        using var __ = new FolderGone(dataDir);
        if (displayWidth > 0) host.Runtime.Display.SetSize(displayWidth, displayHeight);
        host.Start(tape.Scenes[0].BuildIndex);
        var player = new ReplayPlayer(host.Runtime, tape);

        // A little past the tape's physics steps, however the frames fall.
        int frames = (int)MathF.Ceiling(tape.TotalSteps * tape.FixedStep / frameTime) + 60;
        for (int i = 0; i < frames && !player.Finished; i++) host.Step();
        levelAfter = SaveLoadManager.data.currentLevel;
        return player;
    }

    private static (HeadlessHost, string) NewHost(int level, float frameTime)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "edgewise-replay-" + Guid.NewGuid().ToString("N"));
        using (var setup = new HeadlessHost(ContentCopy.RepoContent(), dataDir, seed: Seed, setup: GameSetup.WithGame))
        {
            var record = SaveLoadManager.data;
            record.currentLevel = level;
            SaveLoadManager.SaveGeneralData(record);
        }
        return (new HeadlessHost(ContentCopy.RepoContent(), dataDir, frameTime, seed: Seed, setup: GameSetup.WithGame), dataDir);
    }

    private sealed class FolderGone(string dir) : IDisposable
    {
        public void Dispose()
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
