using System.Text.Json;
using Xunit;

namespace Edgewise.Desktop.Tests;

/// <summary>The real program started as a process; these need no window or exit before opening one.</summary>
public sealed class ProgramTests
{
    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        var r = DesktopRun.Run(new[] { "--content", DesktopRun.ContentFolder, "--frames", "1" }, psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(DesktopProgram.ExitNoDisplay, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
    }

    [Fact]
    public void A_bad_command_line_is_refused_before_anything_opens()
    {
        var r = DesktopRun.Run(new[] { "--frames", "soon" });
        Assert.Equal(DesktopProgram.ExitUsage, r.ExitCode);
        Assert.Contains("--frames needs", r.Stderr);
    }

    [Fact]
    public void A_content_folder_with_broken_build_list_fails_with_one_line_naming_the_file()
    {
        var content = DesktopRun.TempFolder("broken");
        var data = DesktopRun.TempFolder("data");
        try
        {
            File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [\"scenes/missing.scene.json\"] }");
            var r = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", "1" }, psi => psi.Environment["DISPLAY"] = ":none");
            Assert.Equal(DesktopProgram.ExitContent, r.ExitCode);
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("build.json", line);
            Assert.Contains("scenes[0]", line);
            Assert.DoesNotContain("   at ", r.Stderr);
        }
        finally
        {
            Directory.Delete(content, true);
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_fault_while_playing_ends_with_one_line_and_the_trace_in_the_log()
    {
        if (!DesktopRun.HasDisplay)
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "no DISPLAY on CI: run the tests under xvfb-run -a");
            return;
        }
        var content = DesktopRun.TempFolder("faulty");
        var data = DesktopRun.TempFolder("data");
        try
        {
            // A pool without a template fails when it wakes: not a content error, a fault at run time.
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [\"scenes/faulty.scene.json\"] }");
            File.WriteAllText(Path.Combine(content, "scenes", "faulty.scene.json"),
                "{ \"objects\": [ { \"name\": \"Pool\", \"components\": [ { \"type\": \"ObjectPool\", \"poolName\": \"bits\" } ] } ] }");
            var r = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", "5" });
            Assert.Equal(DesktopProgram.ExitFailure, r.ExitCode);
            Assert.DoesNotContain("   at ", r.Stderr);
            Assert.Contains(r.Stderr.Split('\n'), l => l.StartsWith("edgewise: unexpected error: pool \"bits\"", StringComparison.Ordinal));
            var log = File.ReadAllText(Path.Combine(data, "edgewise.log"));
            Assert.Contains("   at ", log);
        }
        finally
        {
            Directory.Delete(content, true);
            Directory.Delete(data, true);
        }
    }
}
