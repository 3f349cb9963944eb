using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Desktop.Tests.Loop;

/// <summary>The window soak on the game's own content, short: the bot plays ten levels by the soak's plans (under xvfb-run).</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Fact]
    public void Ten_levels_in_the_window_win_lose_restart_buy_and_merge_by_the_plans_and_print_their_memory()
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("window-soak");
        try
        {
            var run = DesktopRun.Run(new[] { "--content", RepoContent(), "--data-dir", data, "--soak", "10", "--fixed-dt", "0.1", "--no-vsync" },
                // Outside the consent countries, so no question stands before the first level.
                psi =>
                {
                    psi.Environment["LANG"] = "en_US.UTF-8";
                    psi.Environment.Remove("LC_ALL");
                },
                timeoutMs: 240_000);
            output.WriteLine(run.Stdout);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");

            var line = run.Stdout.Split('\n').Single(l => l.StartsWith("soak: 10 levels, ", StringComparison.Ordinal));
            var m = Regex.Match(line, @"resident ([0-9.]+) MB, managed ([0-9.]+) MB, .*; won (\d+), lost (\d+), restarted (\d+), bought (\d+), merged (\d+), upgraded (\d+); (\d+) warnings; now at level (\d+)");
            Assert.True(m.Success, line);
            int Field(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            Assert.True(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0 && double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 0, line);
            int won = Field(3), lost = Field(4), restarted = Field(5);
            // Every level ends as its plan meant: wins 1, 2, 4, 6, 7, 9; losses 3 and 8; restarts 5 and 10.
            Assert.True(won == 6 && lost == 2 && restarted == 2, line);
            Assert.True(Field(6) > 0 && Field(7) > 0 && Field(8) > 0, "the bot bought, merged or upgraded nothing: " + line);
            Assert.True(Field(9) == 0, "the game logged warnings: " + line);
            Assert.True(Field(10) == 1 + won, "each win moves the record on a level: " + line);
            // Ten levels spread over a few scenes are too few to judge; the run says so rather than calling it flat.
            Assert.Matches("^soak: (no scene was loaded often enough to judge its memory|memory levels off)$", run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
