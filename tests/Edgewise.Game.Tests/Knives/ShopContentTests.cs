/*
 * Runs the real content folder in a headless host to check that the shop opens, shows the saved
 * knife and closes on the first press. StartLevel writes a save record, starts scene 0 and steps
 * until the game has moved on to a level with its shop, so each test begins from a known record.
 * Every test gets its own data folder, which Dispose removes.
 */
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Knives;

/// <summary>The shop of the game's own level scenes, started the way the window starts them.</summary>
public sealed class ShopContentTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-shop-content-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ShopContentTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(RepoContent(), _dataDir, setup: GameSetup.WithGame);
    }

    private static string RepoContent()
    {
        // Climbs from the test binaries' folder to the one that holds Edgewise.slnx; past the
        // root, dir is null and the search ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private void StartLevel(int level, int coins, int knifeInUse, params int[] cells)
    {
        // The record must be stored before the host starts, since the level, coins and knives on
        // show come from it. Only the first cells are overwritten; the rest keep what Init gave
        // them.
        var record = default(JsonGeneralData).Init();
        record.currentLevel = level;
        record.currency = coins;
        record.currentKnifeTier = knifeInUse;
        Array.Copy(cells, record.inventory, cells.Length);
        SaveLoadManager.SaveGeneralData(record);
        _host.Start(0);
        // Leaving scene 0 is not enough: the tests use UpgradeController.instance, so the wait
        // also lasts until it is set.
        _host.StepUntil(() => _host.Scene.BuildIndex != 0 && UpgradeController.instance != null, 20);
        _host.Step(30); // the shop's slide
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)] // the second level scene, on a level past its tutorial (level 2 itself starts the record over)
    public void A_level_with_coins_for_a_knife_opens_its_shop_and_shows_the_knife_in_use_on_the_track(int level)
    {
        StartLevel(level, coins: 60, knifeInUse: 3, 3, 3);
        var shop = _host.FindComponent<SlidablePanel>();
        // The start position is where the panel stands when open, so equality means that the slide
        // in has finished.
        Assert.Equal(shop.startInventoryPanelPosition, shop.inventoryPanel.Transform.Position);
        var knife = _host.FindComponent<Slicer>().currentKnife;
        Assert.Equal(3, knife.knifeIndex);
        Assert.True(knife.knives[3].ActiveSelf);
        Assert.False(knife.knives[0].ActiveSelf);
        // Two filled cells, two active draggables; the empty cells must add none.
        Assert.Equal(2, _host.FindComponents<Draggable>(includeInactive: false).Count);
        Assert.NotNull(_host.FindComponent<Draggable>(includeInactive: false).icon.sprite);
    }

    [Fact]
    public void The_first_press_closes_the_shop_hides_the_upgrade_panel_and_brings_the_progress_bar_in()
    {
        StartLevel(1, coins: 500, knifeInUse: 0);
        var bar = _host.FindComponent<ProgressShower>();
        Assert.Equal(bar.slidePosition, bar.Transform.Position); // hidden while the shop is up

        // Above the shop's panels and below the top bar: the hold control, seen through the shop's dimming.
        _host.Tap(Screen.ToWindow(new System.Numerics.Vector2(540f, 1350f)));
        _host.Step(40);

        Assert.True(_host.FindComponent<LevelController>().IsStarted);
        Assert.False(UpgradeController.instance!.SceneObject.ActiveSelf);
        Assert.Equal(bar.startPosition, bar.Transform.Position);
        var shop = _host.FindComponent<SlidablePanel>();
        Assert.NotEqual(shop.startInventoryPanelPosition, shop.inventoryPanel.Transform.Position);
        Assert.False(shop.openButton.ActiveSelf);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder being deleted. A folder that
        // still can't be removed does not fail the test.
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
