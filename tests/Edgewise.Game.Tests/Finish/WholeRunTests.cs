/*
 * Plays whole levels headlessly, from the loader scene through the result screen to the scene that
 * follows the claim, and checks live state, the saved file and the analytics events on the way.
 * The constructor leaves the host standing in level 1. A test that needs another start changes the
 * record or the knife's position itself, and a changed record must be saved and the level loaded
 * again before it shows. The knife and the result screen are looked up on each use, since a load
 * swaps the scene under them. The win and loss tests both end in the shared claim step, which
 * waits for the next scene.
 */
using Edgewise.Engine.Interface;
using Edgewise.Engine.Hosting;
using Edgewise.Game.Finish;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Track;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

/// <summary>
/// The game's own levels played from the loader through the result screen and its claim to the level that
/// loads after it, by a finger on the hold control and the claim button.
/// </summary>
public sealed class WholeRunTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the random name gives each one an
    /// empty folder and no saved record carries over.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-run-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly InMemoryAnalyticsSink _analytics = new();

    public WholeRunTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(RepoContent(), _dataDir, frameTime: 1f / 60f, setup: GameSetup.WithGame);
        // The sink is set before the host starts, so the first level's events already land in it
        // and the exact list can be compared later.
        _host.Runtime.GetSystem<AnalyticsService>().Sink = _analytics;
        _host.Start(0);
        _host.Step(2); // the loader loads level 1, which starts
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the solution file, so it works
    /// whatever the build configuration's depth. Reaching the root without it throws instead of
    /// passing on a wrong path.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private Slicer Knife => _host.Get<Slicer>("Carrier");
    private RewardController Result => RewardController.instance!;
    private bool ResultShown => Result.hidablePanel.ActiveInHierarchy;

    private int StoredCoins() => ReadSaved().currency;
    private int StoredLevel() => ReadSaved().currentLevel;

    /// <summary>
    /// Reads the file instead of the record in memory, so an assertion on it shows that the value
    /// reached the disk. IncludeFields is needed because the serializer skips public fields by
    /// default and would leave them at their defaults.
    /// </summary>
    private JsonGeneralData ReadSaved()
    {
        var text = File.ReadAllText(Path.Combine(_dataDir, "Saved Progress Data.json"));
        return System.Text.Json.JsonSerializer.Deserialize<JsonGeneralData>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
    }

    /// <summary>
    /// Taps the claim button and returns one frame after another scene has taken over. The result
    /// screen must already be showing.
    /// </summary>
    private void ClaimAndWaitForTheNextScene()
    {
        // The scene object is compared, not its build index: after a loss level 1 follows level 1,
        // so the index would not change.
        var scene = _host.Scene;
        _host.StepSeconds(1f); // the screen opens and the number counts
        _host.TapOn("Canvas/Result/Panel/Card/Claim");
        Assert.True(Result.isClamed);
        Assert.True(_host.StepUntil(() => !ReferenceEquals(_host.Scene, scene), 600), "no level loaded after the claim");
        _host.Step();
    }

    [Fact]
    public void A_run_through_the_finish_line_pays_each_block_cut_shows_the_win_and_the_claim_loads_level_two()
    {
        // The level again, with the knife standing a little before the finish line, past the traps.
        LevelManager.LoadLevel();
        _host.Step();
        Assert.Equal(1, _host.Scene.BuildIndex);
        Knife.mover.distancePosition = SplineHandler.instance!.splineLength - 4f;
        _host.Step();
        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        var hint = _host.Find("Canvas/FinishHint").Transform;
        // Position is a struct, so this keeps the place before the run while the hint's transform
        // moves on.
        var hintAway = hint.Position;
        _host.PointerDown(hold);
        _host.Step();
        Assert.True(LevelController.instance!.IsStarted);

        // Arguments are evaluated in order, so the message is built after the wait and tells where
        // the knife ended up.
        Assert.True(_host.StepUntil(() => FinishChecker.instance!.isCrossFinishLine, 120),
            $"knife at {Knife.mover.distancePosition} of {SplineHandler.instance!.splineLength}, dead {Knife.isDead}, line at {FinishMoneyController.finishLinePosition}");
        _host.StepSeconds(0.6f);
        Assert.NotEqual(hintAway, hint.Position); // the hint slid in past the finish line
        Assert.True(_host.StepUntil(() => ResultShown, 60 * 40), "the win screen never showed");
        _host.PointerUp(hold);

        var zone = _host.Find("Slicing/FinishMoney").GetComponentsInChildrenList<SlicedObject>();
        int cut = zone.Count(b => b.isSliced);
        // The pay per block is the configured reward times the level number, here 1, rounded up to
        // whole coins: 0.4 would pay 1.
        int perBlock = (int)MathF.Ceiling(Result.finishReward.finishMoneyRewardPerLevel * 1);
        Assert.Equal(50, zone.Count);
        Assert.InRange(cut, 5, 50);
        // The record holds the block pay alone at this point; the 100 on the result screen is not
        // in it before the claim.
        Assert.Equal(cut * perBlock, SaveLoadManager.data.currency); // each block paid as it was cut
        Assert.Equal(cut * perBlock, StoredCoins());
        Assert.False(Result.isLose);
        Assert.Equal(100f, Result.currency);
        Assert.Equal("LEVEL 1 PASSED!", _host.Get<Text>("Canvas/Result/Panel/Card/WinHeading/Line").Value);
        Assert.True(_host.Find("Canvas/Result/Panel/Card/KnifeArea").ActiveInHierarchy);
        Assert.Contains(_analytics.Events, e => e.Name == "level_end" && (string?)e.Get("result") == "win" && (string?)e.Get("level_id") == "1");

        ClaimAndWaitForTheNextScene();

        Assert.Equal(2, _host.Scene.BuildIndex);
        Assert.Equal(2, StoredLevel());
        // Level 2 is the shop's tutorial: its record starts over at the tutorial's coins, whatever level 1 paid.
        Assert.Equal(300, StoredCoins());
        Assert.Equal("300", _host.Get<Text>("Canvas/CoinPanel/Coins").Value);
        // Level 1 was loaded twice and level 2 once, yet there is one start: loading a level does
        // not record it by itself.
        Assert.Equal(new[] { "level_start", "level_end" }, _analytics.Events.Select(e => e.Name).ToArray());
    }

    /// <summary>
    /// The finger stays down from the first frame, so the knife runs on until a trap stops it.
    /// </summary>
    [Fact]
    public void A_run_into_a_trap_shows_the_loss_pays_its_share_and_the_claim_loads_the_same_level()
    {
        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        _host.PointerDown(hold);
        Assert.True(_host.StepUntil(() => Knife.isDead, 60 * 30), "the held knife never met a trap");
        // Read at the moment of death, because the expected pay is worked out from it.
        float progress = Knife.mover.GetProgress();
        Assert.InRange(progress, 0.05f, 0.99f);
        Assert.True(_host.StepUntil(() => ResultShown, 60 * 5), "the lose screen never showed");
        _host.PointerUp(hold);

        Assert.True(Result.isLose);
        // Half of 100 times the progress, with halves going to the even number: a progress of 0.25
        // gives 12.5 and pays 12, not 13.
        int expected = (int)MathF.Round(0.5f * 100f * progress, MidpointRounding.ToEven);
        Assert.Equal(expected, (int)Result.currency);
        Assert.True(_host.Find("Canvas/Result/Panel/Card/LoseKnife").ActiveInHierarchy);
        Assert.NotNull(_host.Get<Image>("Canvas/Result/Panel/Card/LoseKnife/BrokenKnife").sprite);
        Assert.Contains(_analytics.Events, e => e.Name == "level_end" && (string?)e.Get("result") == "lose");

        ClaimAndWaitForTheNextScene();

        Assert.Equal(1, _host.Scene.BuildIndex);
        Assert.Equal(1, StoredLevel());
        // The stored coins equal the loss share exactly, so the run itself added nothing else.
        Assert.Equal(expected, StoredCoins());
        Assert.False(RewardController.instance!.hidablePanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_saved_knife_tier_is_the_one_on_the_track_from_the_start()
    {
        // Level 1 is already running with the old record, so the tier is saved first and the level
        // loaded again to start with it.
        var record = SaveLoadManager.data;
        record.currentKnifeTier = 3;
        SaveLoadManager.SaveGeneralData(record);
        LevelManager.LoadLevel();
        _host.Step(2);

        var knife = Knife.GetCurrentKnife();
        Assert.Equal(3, knife.knifeIndex);
        Assert.True(knife.knives[3].ActiveSelf);
        Assert.False(knife.knives[0].ActiveSelf);
        // Sharpness is the upgrade level plus the tier counted from one: with upgrade level 1 and
        // tier index 3 it is 5.
        Assert.Equal(record.slicerLevel + 3 + 1, Knife.sharpness);
    }

    [Fact]
    public void A_knife_sharp_enough_for_the_whole_zone_reaches_the_end_flips_onto_the_pillow_and_then_shows_the_win()
    {
        var record = SaveLoadManager.data;
        record.slicerLevel = 60;
        SaveLoadManager.SaveGeneralData(record);
        LevelManager.LoadLevel();
        _host.Step();
        Knife.mover.distancePosition = SplineHandler.instance!.splineLength - 4f;
        _host.Step();
        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        var finish = FinishChecker.instance!;
        int ends = 0, zoneEnds = 0;
        // Added after the reload, so they listen to the finish of the scene being played. They
        // count instead of setting a flag, so a second call would show.
        finish.onFinish.AddListener(() => ends++);
        finish.onEndMoneySlice.AddListener(() => zoneEnds++);
        _host.PointerDown(hold);

        Assert.True(_host.StepUntil(() => ends > 0, 60 * 30), "the knife never reached the end of the track");
        // The money zone has ended exactly once by the time the end of the track is reported.
        Assert.Equal(1, zoneEnds);
        Assert.False(_host.Find("Canvas/HoldControl").ActiveSelf);
        Assert.False(ResultShown); // the win waits for the knife's flip
        Assert.True(_host.StepUntil(() => ResultShown, 60 * 5), "the win screen never showed after the flip");
        _host.PointerUp(hold);

        var zone = _host.Find("Slicing/FinishMoney").GetComponentsInChildrenList<SlicedObject>();
        Assert.All(zone, b => Assert.True(b.isSliced));
        Assert.Equal(50, SaveLoadManager.data.currency); // every block paid one coin on level 1
        Assert.True(_host.Get<Edgewise.Game.Knives.PillowAnimationHelper>("Finish/End/Pillow").isSticked);
        var rig = _host.Find("CameraRig").Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(rig, _host.Find("Finish/End/CameraPosition").Transform.Position) < 0.01f, $"camera rig at {rig}");
        Assert.False(Result.isLose);
    }

    public void Dispose()
    {
        // The host goes first so that it no longer uses the folder when it is deleted. An
        // IOException there is passed over, so a leftover folder does not fail the test.
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Returns the filled list so that a lookup can be used in an expression. Inactive objects are
/// included, so the count of blocks does not depend on which are active after the cut.
/// </summary>
internal static class SceneObjectListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this Edgewise.Engine.Scenes.SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
