/*
 * Checks how a launch is set up: the parsing of the command line and the choice of the data and
 * content folders. The parser returns false with a reason for a bad line; tests that expect
 * success mostly show that reason if they fail, and tests that expect refusal match part of it.
 * The folder tests hand in the environment lookup or the start folders, so the machine's own
 * variables and working directory don't decide the result.
 */
using Edgewise.Desktop.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void All_options_are_read_with_their_values()
    {
        var args = new[]
        {
            "--data-dir", "/tmp/d", "--content", "c", "--frames", "12", "--screenshot", "s.png", "--autoplay",
            "--report", "--bench", "--debug", "--fixed-dt", "0.0166", "--no-vsync",
        };
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("c", o.ContentDir);
        Assert.Equal(12, o.Frames);
        Assert.Equal("s.png", o.ScreenshotFile);
        Assert.True(o.Autoplay && o.Report && o.Bench && o.Debug && o.Uncapped);
        Assert.Equal(0.0166f, o.FixedDeltaTime);
    }

    [Fact]
    public void No_options_means_a_normal_run()
    {
        Assert.True(DesktopOptions.TryParse(Array.Empty<string>(), out var o, out _));
        // -1 means that no frame count was given; it can't clash with a typed one, as the parser
        // refuses 0 and negative counts.
        Assert.Equal(-1, o.Frames);
        Assert.Null(o.FixedDeltaTime);
        Assert.False(o.Autoplay || o.Report || o.Bench || o.Debug);
    }

    /// <summary>
    /// A missing value and a bad value get the same message for --frames. An option name after
    /// --data-dir is not taken as the path, and --screenshot fails here because no --frames gives
    /// it a last frame.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--fast\"", "--fast")]
    [InlineData("--frames needs", "--frames")]
    [InlineData("--frames needs", "--frames", "0")]
    [InlineData("--frames needs", "--frames", "-3")]
    [InlineData("--frames needs", "--frames", "ten")]
    [InlineData("--fixed-dt needs", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs", "--fixed-dt", "NaN")]
    [InlineData("--fixed-dt needs", "--fixed-dt", "2")]
    [InlineData("--data-dir needs a path", "--data-dir", "--report")]
    [InlineData("--screenshot is written at the last frame", "--screenshot", "x.png")]
    [InlineData("--bench-levels needs 1 to 16 level numbers", "--bench-levels")]
    [InlineData("the levels must go up", "--bench-levels", "6,1")]
    [InlineData("cannot be used with --replay or --soak", "--bench-levels", "1,6", "--replay", "r.replay")]
    [InlineData("cannot be used with --replay or --soak", "--soak", "3", "--bench-levels", "1")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Bench_levels_bring_the_bot_and_the_figures_with_them()
    {
        Assert.True(DesktopOptions.TryParse(new[] { "--bench-levels", "1,6,12" }, out var o, out var error), error);
        Assert.Equal(new[] { 1, 6, 12 }, o.BenchLevels);
        Assert.True(o.Autoplay && o.Bench);
        Assert.True(DesktopOptions.TryParse(new[] { "--bench" }, out o, out _));
        Assert.Null(o.BenchLevels);
        // The bot comes with a level list only; --bench alone leaves it off.
        Assert.False(o.Autoplay);
    }

    /// <summary>
    /// The option's folder is used as given, while the other two sources get an Edgewise folder
    /// added. An empty or relative XDG_DATA_HOME is passed over in favour of HOME.
    /// </summary>
    [Theory]
    [InlineData("/opt/mine", "/x/xdg", "/home/p", "/opt/mine")]
    [InlineData(null, "/x/xdg", "/home/p", "/x/xdg/Edgewise")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/Edgewise")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/Edgewise")]
    public void Data_folder_follows_option_then_xdg_then_home(string? option, string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Content_folder_is_found_walking_up_and_explicit_folders_are_checked()
    {
        var root = DesktopRun.TempFolder("content");
        try
        {
            var content = Path.Combine(root, "content");
            // Three folders below root, so the search has to climb through bin and src to reach
            // root's content folder.
            var deep = Path.Combine(root, "src", "bin", "Debug");
            Directory.CreateDirectory(content);
            Directory.CreateDirectory(deep);
            var elsewhere = DesktopRun.TempFolder("nowhere");

            // The content folder exists by now, but without build.json it doesn't count.
            Assert.Null(ContentFolder.Resolve(null, new[] { deep }, out var error));
            Assert.Contains("pass --content", error);

            File.WriteAllText(Path.Combine(content, "build.json"), "{}");
            // The program's folder is looked at first, then the working directory.
            Assert.Equal(content, ContentFolder.Resolve(null, new[] { elsewhere, deep }, out _));
            Assert.Equal(content, ContentFolder.Resolve(content, new[] { elsewhere }, out _));

            // Searching from deep would find good content, so null here shows that a bad explicit
            // folder is an error and not a cue to search.
            Assert.Null(ContentFolder.Resolve(elsewhere, new[] { deep }, out error));
            Assert.Contains("has no build.json", error);
            Assert.Null(ContentFolder.Resolve(Path.Combine(elsewhere, "missing"), new[] { deep }, out error));
            Assert.Contains("does not exist", error);
            Directory.Delete(elsewhere, true);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
