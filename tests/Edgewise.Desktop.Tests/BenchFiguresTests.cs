using System.Globalization;
using Xunit;

namespace Edgewise.Desktop.Tests;

/// <summary>The window's --bench figures: the launch time of the first picture and one line per scene load.</summary>
public sealed class BenchFiguresTests
{
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Fact]
    public void Bench_reports_the_first_picture_and_every_scene_load_with_real_times()
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("bench-figures");
        var run = DesktopRun.Run(new[] { "--content", RepoContent(), "--data-dir", data, "--frames", "90", "--bench" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var figures = new Dictionary<string, double>();
        foreach (var line in run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon > 0) figures[line[..colon]] = double.Parse(line[(colon + 2)..], CultureInfo.InvariantCulture);
        }
        Assert.True(figures.TryGetValue("frame.first_after_launch_ms", out var first), run.Stdout);
        Assert.True(first > 0, $"first picture at {first} ms");
        // The loader scene, then the level it hands over to; each measured, not left at zero.
        var loads = figures.Where(f => f.Key.StartsWith("load.", StringComparison.Ordinal)).ToList();
        Assert.True(loads.Count >= 2, run.Stdout);
        Assert.Equal("load.0.loader_ms", loads[0].Key);
        Assert.Contains(loads, l => l.Key.EndsWith(".level1_ms", StringComparison.Ordinal));
        Assert.All(loads, l => Assert.True(l.Value > 0, $"{l.Key} is {l.Value}"));
    }
}
