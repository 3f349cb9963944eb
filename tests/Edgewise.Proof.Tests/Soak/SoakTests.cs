using Edgewise.Engine.Hosting;
using Edgewise.Game;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Content;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Proof.Tests.Soak;

/// <summary>
/// The bot plays 200 levels in a row on the game's own content, winning, losing, restarting, buying, merging and
/// upgrading: nothing is logged as a warning or an error, every store is a whole record, and the managed memory
/// after each level load does not keep growing.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    public const int Levels = 200;

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-soak-" + Guid.NewGuid().ToString("N"));

    /// <summary>Win twice, lose once, win, restart: each plan comes round often, wins carry the run forward.</summary>
    private static readonly LevelPlan[] Rota = [LevelPlan.Win, LevelPlan.Win, LevelPlan.Lose, LevelPlan.Win, LevelPlan.Restart];

    [Fact]
    public void Two_hundred_levels_in_a_row_log_no_warning_keep_every_store_whole_and_level_off_in_memory()
    {
        Directory.CreateDirectory(_dataDir);
        var warnings = new WarningSink();
        using var host = new HeadlessHost(ContentCopy.RepoContent(), _dataDir,
            setup: o => GameSetup.WithGame(o) with { LogSinks = [.. o.LogSinks, warnings] });
        var stores = new StoreWatch(_dataDir);
        var bot = new LevelBot(host) { AfterStep = stores.Check };
        host.Start(0);
        host.Step(2);

        // By the scene that loaded: levels differ in size, and the run meets them in a changing mix.
        var memory = new Dictionary<int, List<long>>();
        long last = 0;
        int won = 0, lost = 0, restarted = 0, bought = 0, merged = 0, upgraded = 0;
        var offPlan = new List<string>();
        for (int level = 1; level <= Levels; level++)
        {
            var plan = Rota[(level - 1) % Rota.Length];
            int playing = SaveLoadManager.data.currentLevel;
            var outcome = bot.Play(plan);
            bool asPlanned = plan switch { LevelPlan.Win => outcome.Won, LevelPlan.Lose => outcome.Lost, _ => outcome.Restarted };
            if (!asPlanned) offPlan.Add($"level {level} (record level {playing}): {outcome}");
            if (outcome.Won) won++;
            if (outcome.Lost) lost++;
            if (outcome.Restarted) restarted++;
            bought += outcome.Bought;
            merged += outcome.Merged;
            upgraded += outcome.Upgraded;
            Assert.True(warnings.Lines.Count == 0, $"level {level} ({outcome}) logged:\n" + string.Join("\n", warnings.Lines));
            Assert.True(stores.Faults.Count == 0, $"level {level}: " + string.Join("\n", stores.Faults));
            // Measured right after the next scene's load, with everything the old one left collectable collected.
            last = GC.GetTotalMemory(forceFullCollection: true);
            if (!memory.TryGetValue(host.Scene.BuildIndex, out var figures)) memory[host.Scene.BuildIndex] = figures = new List<long>();
            figures.Add(last);
            if (level % 20 == 0)
                output.WriteLine($"level {level}: managed {last / 1024} KiB after loading scene {host.Scene.BuildIndex}; won {won}, lost {lost}, restarted {restarted}, " +
                                 $"bought {bought}, merged {merged}, upgraded {upgraded}; {stores.Stores} stores; now at level {SaveLoadManager.data.currentLevel}");
        }

        Assert.True(warnings.NoPlatformServices <= 1, $"the platform services' start-up line came {warnings.NoPlatformServices} times; it belongs to the start only");
        // Every level ends as its plan meant: the bot gets past every trap it means to, and runs into one when it means to.
        Assert.True(offPlan.Count == 0, $"won {won}, lost {lost}, restarted {restarted}; off plan:\n" + string.Join("\n", offPlan));
        // Three wins in every five levels carry the record on: the run goes through the levels, not round one of them.
        int reached = SaveLoadManager.data.currentLevel;
        Assert.True(reached == 1 + won, $"the record stands at level {reached} after {won} wins");
        Assert.True(bought > 0 && merged > 0 && upgraded > 0, $"bought {bought}, merged {merged}, upgraded {upgraded}");
        int judged = 0;
        foreach (var (scene, figures) in memory.OrderBy(m => m.Key))
        {
            // The run goes on through the levels, so each scene comes round some 16-22 times in 200 levels.
            if (figures.Count < 8) continue;
            judged++;
            var verdict = MemoryTrend.Judge(figures);
            output.WriteLine($"scene {scene}, {figures.Count} loads: {verdict.Summary}");
            Assert.True(verdict.Flat, $"scene {scene}: {verdict.Summary}");
        }
        // Levels past the last scene draw from scene 3 on, so the ten scenes from 3 to 12 are each judged.
        Assert.True(judged >= 10, $"only {judged} scenes were loaded often enough to judge their memory");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
