using System.Globalization;
using System.Text.Json.Nodes;
using Xunit;

namespace Edgewise.Desktop.Tests;

/// <summary>
/// A scene load in the window runs behind the last picture shown, which the window goes on presenting: the
/// held frames are shown and counted, the new scene's first frame arrives, and what plays after is what a
/// load in one frame gives, to the pixel.
/// </summary>
public sealed class HeldLoadWindowTests
{
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private static Dictionary<string, double> Figures(string stdout)
    {
        var figures = new Dictionary<string, double>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon > 0 && double.TryParse(line[(colon + 2)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) figures[line[..colon]] = v;
        }
        return figures;
    }

    private static JsonObject Report(string stdout)
    {
        var line = stdout.Split('\n').Last(l => l.StartsWith("{\"buildIndex\"", StringComparison.Ordinal));
        return JsonNode.Parse(line)!.AsObject();
    }

    [Fact]
    public void The_loader_hands_over_to_level_one_behind_held_frames_and_level_one_is_then_shown()
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("held-load");
        var run = DesktopRun.Run(new[] { "--content", RepoContent(), "--data-dir", data, "--frames", "120", "--bench", "--fixed-dt", "0.0166667", "--report" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var figures = Figures(run.Stdout);
        var report = Report(run.Stdout);
        Assert.Equal(1, (int)report["buildIndex"]!);
        // The loader's load of level 1 was held for at least one presented frame, and those frames count in the run's figures.
        Assert.True(figures.TryGetValue("held.1.level1_frames", out var held) && held >= 1, run.Stdout);
        Assert.Equal(figures["held.frames"], (double)(int)report["loadsHeldFrames"]!);
        Assert.True(figures["held.frames"] >= held, run.Stdout);
        Assert.True(figures["held.max_ms"] > 0 && figures["frame.max_ms"] >= figures["held.max_ms"], run.Stdout);
        // The load lasts from the asking frame to level 1's first frame on screen, so it holds that frame and the held ones.
        double load = figures["load.1.level1_ms"], first = figures["first_frame.1.level1_ms"];
        Assert.True(first > 0 && load > first, $"load {load} ms, first frame {first} ms");
    }

    // At long frames too: the bot's input for the new scene's first frame must come before that frame opens.
    [Theory]
    [InlineData("0.0166667", "400")]
    [InlineData("0.1", "150")]
    public void A_held_load_plays_and_draws_the_same_frames_as_a_load_in_one_frame(string fixedDt, string frames)
    {
        DesktopRun.RequireDisplay();
        (PngReader Png, JsonObject Report) Play(string name, bool oneFrame)
        {
            var data = DesktopRun.TempFolder("held-same-" + name);
            var shot = Path.Combine(data, "shot.png");
            var run = DesktopRun.Run(new[] { "--content", RepoContent(), "--data-dir", data, "--autoplay", "--frames", frames, "--fixed-dt", fixedDt, "--no-vsync", "--screenshot", shot, "--report" },
                psi => { if (oneFrame) psi.Environment["EDGEWISE_LOAD_IN_ONE_FRAME"] = "1"; });
            Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}: {run.Stderr}");
            return (PngReader.Read(shot), Report(run.Stdout));
        }

        var held = Play("held", oneFrame: false);
        var plain = Play("plain", oneFrame: true);
        Assert.True((int)held.Report["loadsHeldFrames"]! >= 1, held.Report.ToJsonString());
        Assert.Equal(0, (int)plain.Report["loadsHeldFrames"]!);
        held.Report.Remove("loadsHeldFrames");
        plain.Report.Remove("loadsHeldFrames");
        Assert.Equal(plain.Report.ToJsonString(), held.Report.ToJsonString());
        AssertSamePicture(plain.Png, held.Png);
    }

    // The first load's warm-up draws unseen behind the held picture and its pictures read ahead are the files' own:
    // a run with all of it (done in full, whatever the worker's speed) plays and shows what a run without it does.
    [Fact]
    public void The_warm_up_behind_the_first_load_leaves_the_picture_and_the_play_as_they_were()
    {
        DesktopRun.RequireDisplay();
        (PngReader Png, JsonObject Report, Dictionary<string, double> Figures) Play(string warm)
        {
            var data = DesktopRun.TempFolder("held-warm-" + warm);
            var shot = Path.Combine(data, "shot.png");
            var run = DesktopRun.Run(new[] { "--content", RepoContent(), "--data-dir", data, "--autoplay", "--bench", "--frames", "400", "--fixed-dt", "0.0166667", "--screenshot", shot, "--report" },
                psi => psi.Environment["EDGEWISE_HOLD_WARM"] = warm);
            Assert.True(run.ExitCode == 0, $"{warm}: exit {run.ExitCode}: {run.Stderr}");
            return (PngReader.Read(shot), Report(run.Stdout), Figures(run.Stdout));
        }

        var warmed = Play("all");
        var plain = Play("off");
        Assert.True(warmed.Figures["held.warm_steps"] >= 15, $"warm steps {warmed.Figures["held.warm_steps"]}");
        Assert.True(warmed.Figures["held.pictures_ahead"] >= 1, $"pictures taken ahead {warmed.Figures["held.pictures_ahead"]}");
        Assert.Equal(0, plain.Figures["held.warm_steps"]);
        Assert.Equal(0, plain.Figures["held.pictures_ahead"]);
        warmed.Report.Remove("loadsHeldFrames");
        plain.Report.Remove("loadsHeldFrames");
        Assert.Equal(plain.Report.ToJsonString(), warmed.Report.ToJsonString());
        AssertSamePicture(plain.Png, warmed.Png);
    }

    // The same picture to the pixel (colour only), or where the first difference is.
    private static void AssertSamePicture(PngReader expected, PngReader actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = 0, firstAt = -1;
        for (int i = 0; i < actual.Rgba.Length; i += 4)
            if (actual.Rgba[i] != expected.Rgba[i] || actual.Rgba[i + 1] != expected.Rgba[i + 1] || actual.Rgba[i + 2] != expected.Rgba[i + 2])
            {
                if (differing++ == 0) firstAt = i / 4;
            }
        Assert.True(differing == 0, $"{differing} pixels differ, the first at ({firstAt % actual.Width}, {firstAt / actual.Width})");
    }
}
