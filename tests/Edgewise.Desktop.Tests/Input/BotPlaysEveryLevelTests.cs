using Edgewise.Desktop.Input;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Desktop.Tests.Input;

/// <summary>
/// Every level scene of the build, played headless from its start to its result screen by the autoplay bot through
/// the hold control, as a player's finger would: each must load, run to its result screen without a logged error,
/// and a knife carried past the traps must win it (the bot reads traps only a little ahead, and meets a gate or a
/// saw at a bad moment now and then, as a hasty player does).
/// </summary>
public sealed class BotPlaysEveryLevelTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-levels-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 12; n++) data.Add(n);
        return data;
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_plays_the_level_from_start_to_its_result_without_an_error(int level)
    {
        Directory.CreateDirectory(_dataDir);
        using var host = new HeadlessHost(RepoContent(), _dataDir, frameTime: Dt, setup: GameSetup.WithGame);
        var record = default(JsonGeneralData).Init();
        record.currentLevel = level;
        // A knife a little above the first, as a player reaching this level by play would carry.
        record.slicerLevel = 1 + level;
        SaveLoadManager.SaveGeneralData(record);
        host.Start(0);
        Assert.True(host.StepUntil(() => host.Scene.BuildIndex == level, 10), $"level {level} did not load");
        host.Step();

        // What the loader logged before the level (the publisher's start-up, which has no services here) is not the level's.
        int logFrom = host.LogLines.Count;
        if (level == 2) FollowTheShopTutorial(host);
        var bot = new AutoplayBot();
        Func<SceneObject, System.Numerics.Vector2?> centre = o => ScreenPoints.ScreenCenterOf(o);
        var hold = host.ScreenCenterOf("Canvas/HoldControl");
        bool held = false;
        int frames = 0;
        const int Limit = 60 * 150;
        for (; frames < Limit; frames++)
        {
            var intent = bot.Decide(host.Runtime, Dt, centre);
            if (intent.Tap != null) break; // the result screen is up and the bot would claim it
            if (intent.Hold != held)
            {
                if (intent.Hold) host.PointerDown(hold);
                else host.PointerUp(hold);
                held = intent.Hold;
            }
            host.Step();
        }
        if (held) host.PointerUp(hold);

        var slicer = host.Get<Slicer>("Carrier");
        Assert.True(frames < Limit, $"level {level}: no result after {Limit / 60} s; knife at {slicer.mover.distancePosition:0.0}, dead {slicer.isDead}");
        var result = RewardController.instance!;
        Assert.True(result.hidablePanel.ActiveInHierarchy);
        // A loss is the knife's meeting with a trap, nothing else: it stands at one, dead, short of the finish.
        if (result.isLose)
        {
            Assert.True(slicer.isDead && !FinishChecker.instance!.isCrossFinishLine, $"level {level}: a loss without a broken knife");
            Assert.NotEqual("no trap", NearestTrap(host, slicer));
        }
        else Assert.True(FinishChecker.instance!.isCrossFinishLine, $"level {level}: a win without crossing the finish line");
        Assert.DoesNotContain(host.LogLines.Skip(logFrom), l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_knife_set_down_past_the_last_trap_wins_the_level_in_the_money_zone(int level)
    {
        Directory.CreateDirectory(_dataDir);
        using var host = new HeadlessHost(RepoContent(), _dataDir, frameTime: Dt, setup: GameSetup.WithGame);
        var record = default(JsonGeneralData).Init();
        record.currentLevel = level;
        SaveLoadManager.SaveGeneralData(record);
        host.Start(0);
        Assert.True(host.StepUntil(() => host.Scene.BuildIndex == level, 10), $"level {level} did not load");
        // The level once more, with the knife put down near the finish line before it starts (level 2 after its
        // shop lesson, which a new load would start over).
        if (level == 2) FollowTheShopTutorial(host);
        else
        {
            LevelManager.LoadLevel();
            host.Step();
        }
        var slicer = host.Get<Slicer>("Carrier");
        slicer.mover.distancePosition = Edgewise.Game.Track.SplineHandler.instance!.splineLength - 4f;
        host.Step();
        var hold = host.ScreenCenterOf("Canvas/HoldControl");
        host.PointerDown(hold);
        Assert.True(host.StepUntil(() => RewardController.instance!.hidablePanel.ActiveInHierarchy, 60 * 60), $"level {level}: no result in the money zone");
        host.PointerUp(hold);
        Assert.False(RewardController.instance!.isLose, $"level {level}: lost past the traps, by {NearestTrap(host, slicer)}");
        Assert.True(Edgewise.Game.Run.SliceController.objectsCut > 0, $"level {level}: no block of the money zone cut");
    }

    /// <summary>Level 2 shows its hold control only after the shop's lesson: two knives bought, merged, one upgrade.</summary>
    private static void FollowTheShopTutorial(HeadlessHost host)
    {
        host.StepSeconds(1f); // the shop opens by itself
        for (int i = 0; i < 2; i++)
        {
            host.TapOn("Canvas/Shop/Inventory/Buy");
            host.StepSeconds(0.5f);
        }
        var knives = host.Get<Edgewise.Game.Knives.Inventory>("Canvas/Shop/Inventory").GetKnives();
        Assert.Equal(2, knives.Count);
        var from = ScreenPoints.ScreenCenterOf(knives[0].SceneObject);
        var to = ScreenPoints.ScreenCenterOf(knives[1].SceneObject);
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= 6; i++)
        {
            host.PointerMove(System.Numerics.Vector2.Lerp(from, to, i / 6f));
            host.Step();
        }
        host.PointerUp(to);
        host.StepSeconds(0.5f);
        host.TapOn("Canvas/Shop/Upgrade/Button");
        host.StepSeconds(1f);
        Assert.True(host.Find("Canvas/HoldControl").ActiveInHierarchy, "the tutorial never showed the hold control");
    }

    private static string NearestTrap(HeadlessHost host, Slicer slicer)
    {
        var colliders = new List<Edgewise.Engine.Physics.Collider>();
        host.Scene.FindComponents(colliders, includeInactive: false);
        var at = slicer.Transform.Position;
        var trap = colliders.Where(c => c.SceneObject.CompareTag(Slicer.TrapTag))
            .OrderBy(c => System.Numerics.Vector3.Distance(c.ClosestPoint(at), at)).FirstOrDefault();
        return trap == null ? "no trap" : trap.SceneObject.Transform.Path;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
