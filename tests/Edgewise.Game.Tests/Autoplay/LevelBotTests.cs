using Edgewise.Engine.Hosting;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Content;
using Xunit;

namespace Edgewise.Game.Tests.Autoplay;

/// <summary>
/// From a fresh record the bot plays levels 1 to 12 in a row, meaning to win each, with its own shopping between
/// runs (knives bought and merged, sharpness bought as the coins allow): it wins every one on the first try, and
/// the same seed plays the same run twice. Meaning to lose, it breaks the knife on a trap, even where holding on
/// throughout would get past them.
/// </summary>
public sealed class LevelBotTests(LevelBotTests.TwoRuns runs) : IClassFixture<LevelBotTests.TwoRuns>
{
    public const int Levels = 12;

    public static TheoryData<int> EachLevel()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= Levels; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(EachLevel))]
    public void The_bot_wins_each_early_level_on_its_first_try_from_a_fresh_record(int level)
    {
        var played = runs.First[level - 1];
        Assert.True(played.Level == level, $"the {level}th run played level {played.Level}: an earlier level was not won ({Describe(runs.First)})");
        Assert.True(played.Outcome.Won, $"level {level}: {played.Outcome} ({played.Record})");
    }

    [Fact]
    public void The_bot_shops_as_it_goes_buying_merging_and_sharpening()
    {
        int bought = 0, merged = 0, upgraded = 0;
        foreach (var p in runs.First)
        {
            bought += p.Outcome.Bought;
            merged += p.Outcome.Merged;
            upgraded += p.Outcome.Upgraded;
        }
        Assert.True(bought > 0 && merged > 0 && upgraded > 0, $"bought {bought}, merged {merged}, upgraded {upgraded}");
        var last = runs.First[^1];
        Assert.True(last.Sharpness > 1 && last.Tier > 0, $"after level {Levels} the record holds {last.Record}");
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_twice()
    {
        Assert.Equal(Levels, runs.Second.Count);
        for (int i = 0; i < Levels; i++)
            Assert.True(runs.First[i] == runs.Second[i], $"run {i + 1} differed:\n{runs.First[i]}\n{runs.Second[i]}");
    }

    // Level 3 is the one where holding on throughout gets past every trap at the moment the knife meets it.
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(12)]
    public void The_bot_meaning_to_lose_runs_into_a_trap(int level)
    {
        using var host = new HeadlessHost(ContentCopy.RepoContent(), setup: GameSetup.WithGame);
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        SaveLoadManager.SaveGeneralData(record);
        host.Start(0);
        host.Step(2);
        var bot = new LevelBot(host);
        bool brokenAtTrap = false;
        bot.AfterStep = () =>
        {
            if (host.Scene.FindComponent<Edgewise.Game.Run.Slicer>() is { isDead: true, isCrossFinishLine: false }) brokenAtTrap = true;
        };

        var outcome = bot.Play(LevelPlan.Lose);

        Assert.True(outcome.Lost && brokenAtTrap, $"level {level}: {outcome}");
        Assert.Equal(level, SaveLoadManager.data.currentLevel);
    }

    private static string Describe(IReadOnlyList<Played> runs) => string.Join("; ", runs.Select(r => $"level {r.Level}: {(r.Outcome.Won ? "won" : "lost")}"));

    public readonly record struct Played(int Level, LevelOutcome Outcome, int Coins, int Sharpness, int Tier, string Record);

    /// <summary>The twelve levels played twice, each time from a fresh record and the same seed.</summary>
    public sealed class TwoRuns
    {
        public TwoRuns()
        {
            First = Run();
            Second = Run();
        }

        public IReadOnlyList<Played> First { get; }
        public IReadOnlyList<Played> Second { get; }

        private static List<Played> Run()
        {
            var played = new List<Played>();
            using var host = new HeadlessHost(ContentCopy.RepoContent(), setup: GameSetup.WithGame);
            var bot = new LevelBot(host);
            host.Start(0);
            host.Step(2);
            for (int i = 0; i < Levels; i++)
            {
                int level = SaveLoadManager.data.currentLevel;
                var outcome = bot.Play(LevelPlan.Win);
                var record = SaveLoadManager.data;
                played.Add(new Played(level, outcome, record.currency, record.slicerLevel, record.currentKnifeTier, record.ToString()));
            }
            return played;
        }
    }
}
