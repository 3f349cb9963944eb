/*
 * Boots the game headless, then reads the dictionary GameReport.Fill writes at three moments:
 * before a result, after ShowWin and after Claim. xUnit builds a new instance of the class for a
 * test, so the constructor's host and temp folder serve that test alone and Dispose clears them
 * away.
 */
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Hosting;
using Edgewise.Game;
using Edgewise.Game.Finish;
using Xunit;

namespace Edgewise.Desktop.Tests;

/// <summary>The report line's figures about how a run ended, on the game's first level.</summary>
public sealed class GameReportTests : IDisposable
{
    private readonly string _data = DesktopRun.TempFolder("report");
    private readonly HeadlessHost _host;

    public GameReportTests()
    {
        string content = "";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) { content = Path.Combine(dir.FullName, "content"); break; }
        _host = new HeadlessHost(content, _data, setup: GameSetup.WithGame);
        _host.Start(0);
        _host.Step(2);
    }

    private Dictionary<string, object?> Report()
    {
        // A new dictionary for each call, so a key left by an earlier fill cannot stand in for one
        // the later fill failed to write.
        var report = new Dictionary<string, object?>();
        GameReport.Fill(report);
        return report;
    }

    [Fact]
    public void The_report_names_the_result_its_reward_and_the_claim_only_once_the_result_screen_is_up()
    {
        var before = Report();
        Assert.False(before.ContainsKey("result"));
        Assert.Equal(false, before["finishCrossed"]);

        RewardController.instance!.ShowWin();
        var shown = Report();
        Assert.Equal("win", shown["result"]);
        Assert.Equal(100, shown["reward"]);
        Assert.Equal(false, shown["claimed"]);

        RewardController.instance.Claim();
        Assert.Equal(true, Report()["claimed"]);
    }

    public void Dispose()
    {
        // The host was given this folder, so it closes before the delete; a delete that fails with
        // an IOException does not fail the test.
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
