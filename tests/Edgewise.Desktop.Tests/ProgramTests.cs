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
}
