using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Desktop.Tests;

/// <summary>The real program on the game's own content, played by the autoplay bot in a window (under xvfb-run).</summary>
public sealed class AutoplayTests
{
    private readonly ITestOutputHelper _out;

    public AutoplayTests(ITestOutputHelper output) => _out = output;

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Fact]
    public void Autoplay_wins_the_first_level_claims_it_and_reaches_the_second_where_the_shop_tutorial_waits_for_the_player()
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("autoplay");
        var run = DesktopRun.Run(new[] { "--content", RepoContent(), "--data-dir", data, "--autoplay", "--frames", "3600", "--fixed-dt", "0.0166667", "--report" },
            // A player outside the consent countries: analytics start at once, with no question to answer first.
            psi =>
            {
                psi.Environment["LANG"] = "en_US.UTF-8";
                psi.Environment.Remove("LC_ALL");
            },
            timeoutMs: 240_000);
        _out.WriteLine(run.Stderr);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        using var report = JsonDocument.Parse(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var root = report.RootElement;
        Assert.Equal(2, root.GetProperty("level").GetInt32());
        Assert.Equal(2, root.GetProperty("buildIndex").GetInt32());
        // Level 2 is the shop's tutorial: the record starts over at its coins, the shop is open, and the hold
        // control stays away until the player has bought, merged and upgraded, which the bot does not do.
        Assert.Equal(300, root.GetProperty("coins").GetInt32());
        Assert.True(root.GetProperty("shopOpen").GetBoolean(), "the tutorial's shop is open");
        Assert.True(root.GetProperty("fevers").GetInt32() >= 1, "the bot's run through level 1 reaches fever");

        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains(events, e => e.Contains("\"level_end\"", StringComparison.Ordinal) && e.Contains("\"win\"", StringComparison.Ordinal));
        Assert.Single(events, e => e.Contains("\"level_start\"", StringComparison.Ordinal));
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
