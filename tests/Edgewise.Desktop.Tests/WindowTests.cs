using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Desktop.Tests;

/// <summary>
/// Runs the real program in a window on the test scene (under xvfb-run) and reads back its screenshot.
/// Without a display there is no window to test, and the test fails: run them under xvfb-run -a.
/// </summary>
public sealed class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    private sealed record Shot(PngReader Png, DesktopRun.Result Run, string DataDir);

    private Shot RunScene(string name, params string[] extra) => RunScene(name, 40, extra);

    private Shot RunScene(string name, int frames, params string[] extra) => RunScene(name, frames, null, extra);

    private Shot RunScene(string name, int frames, Action<System.Diagnostics.ProcessStartInfo>? configure, params string[] extra)
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("window-" + name);
        var content = TestContent.Prepare(Path.Combine(data, "content"));
        var png = Path.Combine(data, "shots", name + ".png");
        var args = new List<string> { "--content", content, "--data-dir", data, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--screenshot", png, "--report" };
        args.AddRange(extra);
        var run = DesktopRun.Run(args, configure);
        _out.WriteLine(run.Stderr);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        return new Shot(PngReader.Read(png), run, data);
    }

    [Fact]
    public void The_skinned_sphere_changes_shape_as_its_blend_weights_move()
    {
        // The same repeatable run stopped at two moments of the sphere's squash cycle.
        var early = RunScene("early", 10);
        var late = RunScene("late", 70);
        Assert.NotNull(late);
        int a = GreenHeight(early.Png), b = GreenHeight(late.Png);
        Assert.True(a > 40 && b > 40, $"sphere heights {a} and {b} px");
        // Squashed near the top of its swing at frame 10, nearly round at frame 70.
        Assert.True(b > a * 1.3, $"the sphere is {a} px tall at frame 10 and {b} px at frame 70");
        Cleanup(early);
        Cleanup(late);
    }

    [Fact]
    public void The_renderer_shortcuts_draw_what_plain_drawing_draws()
    {
        // Outlined texts from their cached pictures and the deforming sphere from the shared skinned buffer,
        // against the same repeatable frame drawn glyph by glyph and mesh by mesh: the whole window must match.
        var fast = RunScene("fast", 40);
        var plain = RunScene("plain", 40, psi => psi.Environment["EDGEWISE_PLAIN_DRAWING"] = "1");
        Assert.NotNull(plain);
        var regions = new (string What, int X0, int Y0, int X1, int Y1)[]
        {
            ("title panel", 45, 30, 495, 160), ("hold panel", 95, 840, 445, 920), ("sphere", 170, 265, 370, 385),
            ("whole window", 0, 0, 540, 960),
        };
        foreach (var (what, x0, y0, x1, y1) in regions)
        {
            int worst = 0, wx = 0, wy = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var a = At(fast.Png, x, y);
                    var b = At(plain.Png, x, y);
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (d > worst) (worst, wx, wy) = (d, x, y);
                }
            // A few levels of rounding from blending in two steps; a glyph or an edge out of place is far more.
            Assert.True(worst <= 4, $"{what}: pixel ({wx}, {wy}) is {At(fast.Png, wx, wy)} with the shortcuts and {At(plain.Png, wx, wy)} without");
        }
        Cleanup(fast);
        Cleanup(plain!);
    }

    /// <summary>Rows of the sphere's column (the window's centre line) that are its green.</summary>
    private static int GreenHeight(PngReader png)
    {
        int rows = 0;
        for (int y = 150; y < 480; y++)
        {
            var c = At(png, 270, y);
            if (c.G > 100 && c.G > c.R + 40 && c.G > c.B + 20) rows++;
        }
        return rows;
    }

    private static bool IsGaugeGreen(Pixel c) => Math.Abs(c.R - 0x39) < 30 && Math.Abs(c.G - 0xC4) < 30 && Math.Abs(c.B - 0x5A) < 30;

    private readonly record struct Pixel(byte R, byte G, byte B);

    private static Pixel At(PngReader png, int x, int y)
    {
        var (r, g, b) = png.Pixel(x, y);
        return new Pixel(r, g, b);
    }

    /// <summary>Mean x and count of the pixels in the box that match.</summary>
    private static (double X, int Count) Centroid(PngReader png, int x0, int y0, int x1, int y1, Func<Pixel, bool> match)
    {
        long sum = 0;
        int n = 0;
        for (int y = y0; y < Math.Min(y1, png.Height); y++)
            for (int x = x0; x < Math.Min(x1, png.Width); x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (!match(new Pixel(r, g, b))) continue;
                sum += x;
                n++;
            }
        return (n == 0 ? -1 : (double)sum / n, n);
    }

    [Fact]
    public void Memory_stays_flat_across_level_loads()
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("soak");
        try
        {
            var content = TestContent.Prepare(Path.Combine(data, "content"));
            var run = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--soak", "150", "--no-vsync" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
            var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The test scene has no level, so each of the 150 is a load of it: a figure every 20 and at the end.
            var figures = lines.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^soak: \d+ levels, ")).ToArray();
            Assert.Equal(8, figures.Length);
            Assert.StartsWith("soak: 150 levels, ", figures[^1]);
            var managed = figures.Select(l => double.Parse(System.Text.RegularExpressions.Regex.Match(l, @"managed ([0-9.]+) MB").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // Each load of the test scene used to leave its labels and texts behind, about 4 KB a load.
            Assert.True(managed[^1] - managed[0] < 0.15, "managed memory rose from " + string.Join(" to ", managed) + " MB over 130 loads");
            Assert.Contains(lines, l => l.StartsWith("soak: scene 0, 150 loads: managed memory after the load: ", StringComparison.Ordinal) && l.Contains("(flat;", StringComparison.Ordinal));
            Assert.Equal("soak: memory levels off", lines[^1]);
        }
        finally
        {
            Directory.Delete(data, true);
        }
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
        var png = shot.Png;
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The sky runs from the scene's top colour (blue) down to its horizon colour (warm).
        var top = png.Pixel(5, 2);
        Assert.True(top.B > 200 && top.R < 90, $"sky top is {top}");
        var low = png.Pixel(5, 950);
        Assert.True(low.R > 200 && low.B < 230, $"horizon is {low}");

        // Red stands at +X and blue at -X: with the camera looking along +Z, red is right of centre, blue left.
        var (redX, redCount) = Centroid(png, 0, 0, 540, 960, c => c.R > 180 && c.G < 60 && c.B < 60);
        var (blueX, blueCount) = Centroid(png, 0, 0, 540, 960, c => c.B > 180 && c.R < 60 && c.G < 90);
        Assert.True(redCount > 500 && blueCount > 500, $"red {redCount} px, blue {blueCount} px");
        Assert.True(redX > 300 && blueX < 240, $"red at x {redX}, blue at x {blueX}");

        // Lit: the red box shows a sunlit face and a shaded one.
        var (_, darkRed) = Centroid(png, 270, 0, 540, 960, c => c.R > 90 && c.R < 170 && c.G < 40 && c.B < 40);
        Assert.True(darkRed > 200, $"shaded red side has {darkRed} px");

        // Fog: three equal orange boxes at 20, 32 and 44 units fade towards the horizon colour with distance.
        var far1 = At(png, 150, 255);
        var far2 = At(png, 345, 232);
        var far3 = At(png, 270, 210);
        Assert.True(far1.B > 60 && far1.B + 20 < far2.B && far2.B + 20 < far3.B, $"fogged boxes {far1}, {far2}, {far3}");
        Assert.True(Math.Abs(far3.G - 0xE0) < 12 && Math.Abs(far3.B - 0xC0) < 12, $"the farthest box is {far3}, not the fog colour");

        // The radial gauge (top right, 60 % clockwise from 12 o'clock) covers its right side but not its left.
        Assert.True(IsGaugeGreen(At(png, 500, 235)), $"gauge right is {png.Pixel(500, 235)}");
        Assert.False(IsGaugeGreen(At(png, 408, 235)), $"gauge left is {png.Pixel(408, 235)}");

        // Interface text: white letters with the dark outline inside the top panel.
        var (_, outline) = Centroid(png, 60, 40, 480, 150, c => c.R < 70 && c.G < 80 && c.B > 50 && c.B < 110);
        var (_, white) = Centroid(png, 160, 60, 380, 130, c => c.R > 250 && c.G > 250 && c.B > 250);
        Assert.True(outline > 150 && white > 150, $"outline {outline} px, white {white} px");

        var report = shot.Run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        using var doc = JsonDocument.Parse(report);
        Assert.Equal(0, doc.RootElement.GetProperty("buildIndex").GetInt32());
        Assert.True(File.Exists(Path.Combine(shot.DataDir, "edgewise.log")));
        Cleanup(shot);
    }
}
