using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Desktop.Tests;

/// <summary>
/// Runs the real program in a window on the test scene (under xvfb-run) and reads back its screenshot.
/// Without a display there is no window to test, and the test says so.
/// </summary>
public sealed class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    private sealed record Shot(PngReader Png, DesktopRun.Result Run, string DataDir);

    private Shot? RunScene(string name, params string[] extra)
    {
        if (!DesktopRun.HasDisplay)
        {
            _out.WriteLine("SKIPPED: no DISPLAY; run the tests under xvfb-run -a to open the window");
            return null;
        }
        var data = DesktopRun.TempFolder("window-" + name);
        var content = TestContent.Prepare(Path.Combine(data, "content"));
        var png = Path.Combine(data, "shots", name + ".png");
        var args = new List<string> { "--content", content, "--data-dir", data, "--frames", "40", "--fixed-dt", "0.0166667", "--screenshot", png, "--report" };
        args.AddRange(extra);
        var run = DesktopRun.Run(args);
        _out.WriteLine(run.Stderr);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        return new Shot(PngReader.Read(png), run, data);
    }

    // EDGEWISE_KEEP_SHOTS=1 keeps the screenshots and prints where they are, to look at them.
    private void Cleanup(Shot shot)
    {
        if (Environment.GetEnvironmentVariable("EDGEWISE_KEEP_SHOTS") == "1") Console.Error.WriteLine("window test shots kept in " + shot.DataDir);
        else Directory.Delete(shot.DataDir, true);
    }

    [Fact]
    public void The_window_draws_the_test_scene_and_reports_on_exit()
    {
        var shot = RunScene("scene");
        if (shot == null) return;
        var png = shot.Png;
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The sky runs from the scene's top colour (blue) down to its horizon colour (warm).
        var top = png.Pixel(5, 2);
        Assert.True(top.B > 200 && top.R < 90, $"sky top is {top}");
        var low = png.Pixel(5, 950);
        Assert.True(low.R > 200 && low.B < 230, $"horizon is {low}");

        var report = shot.Run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        using var doc = JsonDocument.Parse(report);
        Assert.Equal(0, doc.RootElement.GetProperty("buildIndex").GetInt32());
        Assert.True(File.Exists(Path.Combine(shot.DataDir, "edgewise.log")));
        Cleanup(shot);
    }
}
