using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

/// <summary>The game's own content, started the way the window starts it.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "edgewise-content-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost host;
    private InMemoryAnalyticsSink analytics = new();

    public GameContentTests()
    {
        Directory.CreateDirectory(dataDir);
        host = NewHost();
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private HeadlessHost NewHost()
    {
        var h = new HeadlessHost(RepoContent(), dataDir, setup: GameSetup.WithGame);
        analytics = new InMemoryAnalyticsSink();
        h.Runtime.GetSystem<AnalyticsService>().Sink = analytics;
        return h;
    }

    [Fact]
    public void The_game_starts_on_the_saved_level_with_both_labels_and_the_restart_control_reports_and_reloads()
    {
        var record = SaveLoadManager.data;
        record.currentLevel = 2;
        record.currency = 1234;
        SaveLoadManager.SaveGeneralData(record);
        host.Dispose();
        host = NewHost(); // a fresh start of the app on that file

        host.Start(0);
        host.Step(3);

        Assert.Equal(SelectFor(2), host.Scene.BuildIndex);
        Assert.Equal("1.23k", host.Get<Text>("Canvas/CoinPanel/Coins").text);
        Assert.Equal("Level 2", host.Get<Text>("Canvas/LevelNumber").text);

        host.TapOn("Canvas/Restart");
        host.Step(2);

        var end = Assert.Single(analytics.Events);
        Assert.Equal("level_end", end.Name);
        Assert.Equal("manual_restart", end.Get("result"));
        Assert.Equal("2", end.Get("level_id"));
        Assert.Contains("Level end: 2 Result: manual_restart", host.LogLines);
        Assert.Equal(SelectFor(2), host.Scene.BuildIndex);
        Assert.Equal("Level 2", host.Get<Text>("Canvas/LevelNumber").text);
    }

    [Fact]
    public void Every_scene_of_the_build_loads()
    {
        for (int i = 0; i < host.Runtime.Scenes.SceneCount; i++) host.Start(i);
    }

    private static int SelectFor(int level) => LevelManager.SelectLevel(level);

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
