using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

/// <summary>The game's own content, started the way the window starts it.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-content-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;
    private InMemoryAnalyticsSink _analytics = new();

    public GameContentTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = NewHost();
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private HeadlessHost NewHost()
    {
        var h = new HeadlessHost(RepoContent(), _dataDir, setup: GameSetup.WithGame);
        _analytics = new InMemoryAnalyticsSink();
        h.Runtime.GetSystem<AnalyticsService>().Sink = _analytics;
        return h;
    }

    [Fact]
    public void The_game_starts_on_the_saved_level_with_both_labels_and_the_restart_control_reports_and_reloads()
    {
        var record = SaveLoadManager.data;
        // Level 3: past the last scene, on a level scene without the tutorial, which would reset the coins.
        record.currentLevel = 3;
        record.currency = 1234;
        SaveLoadManager.SaveGeneralData(record);
        _host.Dispose();
        _host = NewHost(); // a fresh start of the app on that file

        _host.Start(0);
        _host.Step(3);

        Assert.Equal(SelectFor(3), _host.Scene.BuildIndex);
        Assert.Equal("1.23k", _host.Get<Text>("Canvas/CoinPanel/Coins").Value);
        Assert.Equal("Level 3", _host.Get<Text>("Canvas/LevelNumber").Value);

        _host.TapOn("Canvas/Restart");
        _host.Step(2);

        var end = Assert.Single(_analytics.Events);
        Assert.Equal("level_end", end.Name);
        Assert.Equal("manual_restart", end.Get("result"));
        Assert.Equal("3", end.Get("level_id"));
        Assert.Contains("Level end: 3 Result: manual_restart", _host.LogLines);
        Assert.Equal(SelectFor(3), _host.Scene.BuildIndex);
        Assert.Equal("Level 3", _host.Get<Text>("Canvas/LevelNumber").Value);
    }

    [Fact]
    public void Every_scene_of_the_build_loads()
    {
        for (int i = 0; i < _host.Runtime.Scenes.SceneCount; i++) _host.Start(i);
    }

    [Fact]
    public void Every_settings_file_is_named_by_some_scene_or_template()
    {
        // A settings file takes its record type from the field that names it, so nothing loads or checks one
        // that no content names (the content check only parses it): it is dead, or its name is misspelt.
        var root = RepoContent();
        for (int i = 0; i < _host.Runtime.Scenes.SceneCount; i++) _host.Start(i);
        var assets = _host.Runtime.Content.Assets;
        var placed = new HashSet<string>(assets.LoadedPaths, StringComparer.Ordinal);
        // Templates the scenes do not place are made by code at run time; building one loads what it names.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "templates"), "*.template.json", SearchOption.AllDirectories))
            if (!placed.Contains(Relative(root, file))) assets.Load<Template>(Relative(root, file)).BuildDetached();

        var loaded = assets.LoadedPaths;
        var unnamed = new List<string>();
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var rel = Relative(root, file);
            if (rel.EndsWith(".scene.json", StringComparison.Ordinal) || rel.EndsWith(".template.json", StringComparison.Ordinal)) continue;
            if (rel == "build.json" || rel.StartsWith("authoring/", StringComparison.Ordinal)) continue; // the build list and the tool's own records
            if (!loaded.Contains(rel)) unnamed.Add(rel);
        }
        Assert.NotEmpty(loaded);
        Assert.True(unnamed.Count == 0, "settings files no content names: " + string.Join(", ", unnamed));
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');

    private static int SelectFor(int level) => LevelManager.SelectLevel(level);

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
