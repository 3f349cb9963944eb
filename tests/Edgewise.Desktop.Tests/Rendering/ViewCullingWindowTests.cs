using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>
/// The real level 1, played by the bot in a window (under xvfb-run), drawn once leaving out the meshes outside the
/// camera's view and once drawing everything (plain drawing): the pictures must match, and the first run must
/// really have left meshes out, or the match would prove nothing.
/// </summary>
public sealed class ViewCullingWindowTests
{
    private readonly ITestOutputHelper _out;

    public ViewCullingWindowTests(ITestOutputHelper output) => _out = output;

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private (PngReader Png, int OutOfView, string Data) Shot(string name, bool plain)
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("culling-" + name);
        var png = Path.Combine(data, name + ".png");
        // Frame 1500: the knife is half-way down the track, with track behind the camera and beside the view.
        var run = DesktopRun.Run(new[] { "--content", RepoContent(), "--data-dir", data, "--autoplay", "--frames", "1500", "--fixed-dt", "0.0166667", "--screenshot", png, "--report" },
            psi => { if (plain) psi.Environment["EDGEWISE_PLAIN_DRAWING"] = "1"; },
            timeoutMs: 240_000);
        _out.WriteLine(run.Stderr);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        using var report = JsonDocument.Parse(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        return (PngReader.Read(png), report.RootElement.GetProperty("meshesOutOfView").GetInt32(), data);
    }

    [Fact]
    public void Leaving_out_the_meshes_outside_the_view_changes_no_pixel_of_a_level()
    {
        var culled = Shot("culled", plain: false);
        var plain = Shot("plain", plain: true);
        Assert.True(culled.OutOfView > 0, "the run left no mesh out, so the comparison tests nothing");
        Assert.Equal(0, plain.OutOfView);
        Assert.Equal(plain.Png.Width, culled.Png.Width);
        Assert.Equal(plain.Png.Height, culled.Png.Height);
        int worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < culled.Png.Height; y++)
            for (int x = 0; x < culled.Png.Width; x++)
            {
                var a = culled.Png.Pixel(x, y);
                var b = plain.Png.Pixel(x, y);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > worst) (worst, wx, wy) = (d, x, y);
            }
        // Plain drawing also draws the texts glyph by glyph, which blends a few levels differently; a mesh missing
        // from the picture is far more.
        Assert.True(worst <= 4, $"pixel ({wx}, {wy}) is {culled.Png.Pixel(wx, wy)} with meshes left out and {plain.Png.Pixel(wx, wy)} with all drawn");
        foreach (var d in new[] { culled.Data, plain.Data })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }
}
