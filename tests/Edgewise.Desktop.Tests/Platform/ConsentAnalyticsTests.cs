/*
 * Plays the repository's real content in a headless host, with the desktop SDK services on a
 * temporary data folder, and checks what a lost level leaves in the analytics file. The
 * constructor installs those services before the test calls Start, so the launch already runs with
 * them. xunit builds a new instance for each theory row, which gives each answer its own folder
 * and a player with no earlier choice.
 */
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Timing;
using Edgewise.Game;
using Edgewise.Game.Finish;
using Edgewise.Game.Run;
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

/// <summary>The game's own content on the desktop's SDK services, headless: the consent answer decides what analytics.jsonl gets.</summary>
public sealed class ConsentAnalyticsTests : IDisposable
{
    private readonly string _dataDir = DesktopRun.TempFolder("consent");
    private readonly HeadlessHost _host;

    public ConsentAnalyticsTests()
    {
        _host = new HeadlessHost(RepoContent(), _dataDir, setup: GameSetup.WithGame);
        // Only LANG gets an answer and other variables read as null, so the French locale holds
        // whatever machine runs the test.
        DesktopSdk.Install(_host.Runtime, _dataDir, name => name == "LANG" ? "fr_FR.UTF-8" : null);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private static string RepoContent()
    {
        // Climbs from the test binaries until a folder holds Edgewise.slnx; reaching the root
        // without one throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private string AnalyticsFile => Path.Combine(_dataDir, JsonlAnalyticsSink.FileName);

    [Theory]
    [InlineData("Decline", false)]
    [InlineData("Accept", true)]
    public void A_whole_level_after_the_answer_reaches_the_file_only_after_a_yes(string button, bool recorded)
    {
        _host.Start(0);
        _host.Step(3);
        // A fresh player in France is asked before play, over a level that stands still.
        Assert.True(TavrelLauncher.Instance!.IsAskingForConsent);
        Assert.Equal(1, _host.Scene.BuildIndex);
        Assert.Equal(0f, Time.TimeScale);

        _host.TapOn("TavrelLauncher/ConsentScreen/Dim/Card/" + button);
        _host.Step(3);
        Assert.True(TavrelLauncher.Instance.InitSequenceComplete);

        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        // The pointer stays down through both waits below and is lifted only once the lose panel
        // is up.
        _host.PointerDown(hold);
        var knife = _host.Get<Slicer>("Carrier");
        Assert.True(_host.StepUntil(() => knife.isDead, 60 * 30), "the held knife never met a trap");
        Assert.True(_host.StepUntil(() => RewardController.instance!.hidablePanel.ActiveInHierarchy, 60 * 5), "the lose screen never showed");
        _host.PointerUp(hold);

        // After Decline the file must not exist, so even an empty one fails.
        Assert.Equal(recorded, File.Exists(AnalyticsFile));
        if (recorded)
        {
            var lines = File.ReadAllLines(AnalyticsFile);
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"event\":\"level_start\"", lines[0], StringComparison.Ordinal);
            Assert.Contains("\"event\":\"level_end\"", lines[1], StringComparison.Ordinal);
        }
    }
}
