/*
 * Runs the built program as a child process and judges it from outside, by its exit code, its two
 * output streams and the files in its data folder. Most of the tests go through DesktopRun.Run;
 * the stop-signal test starts the process itself, because it has to act while the program is still
 * running. Tests that call DesktopRun.RequireDisplay do so before making any folder, so nothing
 * needs cleaning up if it throws. Folders are deleted in finally blocks, after the child has
 * ended.
 */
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
            // Both variables go, since either one could lead to a display. The change reaches the
            // child's environment alone, not that of the test run.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(DesktopProgram.ExitNoDisplay, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
    }

    // raylib's window library segfaults when it cannot reach a display; the program must look first.
    [Theory]
    [InlineData("an X display that does not answer", ":4242", null)]
    [InlineData("only a Wayland display", null, "wayland-0")]
    public void A_display_that_cannot_be_reached_ends_with_the_no_display_line(string why, string? display, string? wayland)
    {
        var data = DesktopRun.TempFolder("nodisplay");
        try
        {
            var r = DesktopRun.Run(new[] { "--content", DesktopRun.ContentFolder, "--data-dir", data, "--frames", "5" }, psi =>
            {
                // Cleared first so that the child sees just the display named by the row, whatever
                // the machine running the tests has set.
                psi.Environment.Remove("DISPLAY");
                psi.Environment.Remove("WAYLAND_DISPLAY");
                if (display != null) psi.Environment["DISPLAY"] = display;
                if (wayland != null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
            });
            // Written as a condition with a message so that a failure shows which display was
            // tried and what the program printed.
            Assert.True(r.ExitCode == DesktopProgram.ExitNoDisplay, $"{why}: exit {r.ExitCode}: {r.Stderr}");
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("edgewise: no display to open a window on", line);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Help_prints_every_option_and_succeeds()
    {
        var r = DesktopRun.Run(new[] { "--help" });
        Assert.Equal(DesktopProgram.ExitOk, r.ExitCode);
        // The two leading spaces tie the match to an entry in the indented option list, not to a
        // mention of the option inside a sentence.
        foreach (var option in new[] { "--data-dir", "--content", "--frames", "--screenshot", "--fixed-dt", "--autoplay", "--report", "--bench", "--debug", "--no-vsync", "--soak", "--help" })
            Assert.Contains("  " + option, r.Stdout);
        Assert.Equal("", r.Stderr);
    }

    [Fact]
    public void A_second_program_on_a_held_data_folder_says_so_in_one_line_and_leaves_the_folder_alone()
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("held");
        var content = TestContent.Prepare(DesktopRun.TempFolder("held-content"));
        try
        {
            // The test process itself plays the first program by holding the lock. The block ends
            // before the last run, which needs the folder free.
            using (var held = Edgewise.Desktop.Platform.DataFolderLock.TryAcquire(data, out _))
            {
                // A null lock fails here as well, so the run below cannot pass or fail for want of
                // a held lock.
                Assert.True(held?.Held);
                var r = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", "5" });
                Assert.Equal(DesktopProgram.ExitLocked, r.ExitCode);
                var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal($"edgewise: another Edgewise is running on the data folder \"{data}\"; close it first", line);
                // Checked while the lock is still held, because the later successful run may write
                // a log of its own.
                Assert.False(File.Exists(Path.Combine(data, "edgewise.log")), "the second program wrote into the first one's log");
            }
            // Once the first lets go, the folder is free again.
            var next = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", "2" });
            Assert.True(next.ExitCode == DesktopProgram.ExitOk, next.Stderr);
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(content, true);
        }
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void A_stop_signal_closes_like_the_window_does_with_the_report_alone_on_stdout(string signal)
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("signal");
        var content = TestContent.Prepare(DesktopRun.TempFolder("signal-content"));
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // No --frames is given, so the program keeps running until the signal arrives.
            foreach (var a in new[] { DesktopRun.ProgramDll(), "--content", content, "--data-dir", data, "--report" }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            var stdout = new System.Text.StringBuilder();
            var stderr = new System.Text.StringBuilder();
            p.OutputDataReceived += (_, e) =>
            {
                // Output arrives on other threads while the test may be reading the builder, hence
                // the lock. A null line marks the end of the stream.
                if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data);
            };
            p.BeginOutputReadLine();
            // Set by the stderr handler once the program reports its window open. A signal sent
            // earlier would test the start-up instead of the closing.
            using var open = new ManualResetEventSlim();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (stderr) stderr.AppendLine(e.Data);
                if (e.Data.Contains("window open:", StringComparison.Ordinal)) open.Set();
            };
            // Reading starts after the handler is attached, so no early line is missed. Both
            // streams have to be drained, or a full pipe could stall the child.
            p.BeginErrorReadLine();
            try
            {
                Assert.True(open.Wait(60_000), "the window never opened: " + stderr);
                // Process.Kill would end the program without letting it close, so the kill command
                // sends the signal. It wants the name without its first three letters: "SIGTERM"
                // becomes "-TERM".
                using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-" + signal[3..], p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!)
                    kill.WaitForExit();
                Assert.True(p.WaitForExit(30_000), "the program did not close on " + signal);
            }
            finally
            {
                // Reached with the process alive when an assertion above failed; left running, it
                // could still be using the folders deleted below.
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
            // The wait with a timeout can return before the last output lines are delivered. This
            // one also waits for both streams to end, so the text checked below is complete.
            p.WaitForExit();
            Assert.True(p.ExitCode == DesktopProgram.ExitOk, $"exit {p.ExitCode}: {stderr}");
            // Nothing of raylib's ahead of the report: standard output is the one JSON line.
            string printed;
            lock (stdout) printed = stdout.ToString();
            var line = Assert.Single(printed.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // Parsing the single line proves that it is whole JSON, and the kind check rules out a
            // bare number or string.
            using (var report = JsonDocument.Parse(line)) Assert.Equal(JsonValueKind.Object, report.RootElement.ValueKind);
            // The log has to name the signal, which shows that the program handled it and did not
            // merely happen to exit with the right code.
            Assert.Contains(signal + " received: closing", File.ReadAllText(Path.Combine(data, "edgewise.log")));
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void A_bad_command_line_is_refused_before_anything_opens()
    {
        // "soon" is not a number, so the option is known but its value is refused; the message
        // must name the option.
        var r = DesktopRun.Run(new[] { "--frames", "soon" });
        Assert.Equal(DesktopProgram.ExitUsage, r.ExitCode);
        Assert.Contains("--frames needs", r.Stderr);
    }

    [Fact]
    public void A_content_folder_with_broken_build_list_fails_with_one_line_naming_the_file()
    {
        DesktopRun.RequireDisplay();
        var content = DesktopRun.TempFolder("broken");
        var data = DesktopRun.TempFolder("data");
        try
        {
            // The listed scene file is never written, so the fault lies in the first entry of the
            // list. The error must give both the file and that position, scenes[0].
            File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [\"scenes/missing.scene.json\"] }");
            var r = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", "1" });
            Assert.Equal(DesktopProgram.ExitContent, r.ExitCode);
            var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("build.json", line);
            Assert.Contains("scenes[0]", line);
            // Lines of a .NET stack trace begin this way; finding none shows that the user gets
            // the message without the trace.
            Assert.DoesNotContain("   at ", r.Stderr);
        }
        finally
        {
            Directory.Delete(content, true);
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Each row pairs one scene object with the error it must cause, from the file down to the
    /// field. The first is a pool without a template; the second is a button passing the text "no"
    /// where true or false is needed.
    /// </summary>
    public static TheoryData<string, string> FaultsFoundAtLoad => new()
    {
        { "{ \"name\": \"Pool\", \"components\": [ { \"type\": \"ObjectPool\", \"poolName\": \"bits\" } ] }",
            "scenes/level.scene.json: object \"Pool\": field \"ObjectPool\": pool \"bits\" needs a template in \"template\"" },
        { "{ \"name\": \"Hint\", \"components\": [ { \"type\": \"Button\", \"onClick\": [ { \"target\": \"Hint\", \"component\": \"SceneObject\", \"method\": \"SetActive\", \"arg\": \"no\" } ] } ] }",
            "scenes/level.scene.json: object \"Hint\": field \"Button.onClick[0].arg\": listener SceneObject.SetActive cannot take this argument: expected true or false, found \"no\"" },
    };

    [Theory]
    [MemberData(nameof(FaultsFoundAtLoad))]
    public void A_fault_found_at_load_is_a_content_error_of_one_line(string sceneObject, string expected)
    {
        // Scenes load once the window is open (the build list is read before it).
        DesktopRun.RequireDisplay();
        var content = DesktopRun.TempFolder("atload");
        var data = DesktopRun.TempFolder("data");
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            // The list is valid and its scene exists, so the run gets past the list and fails on
            // the object inside the scene.
            File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [\"scenes/level.scene.json\"] }");
            File.WriteAllText(Path.Combine(content, "scenes", "level.scene.json"), "{ \"objects\": [ " + sceneObject + " ] }");
            var r = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", "1" });
            Assert.Equal(DesktopProgram.ExitContent, r.ExitCode);
            // The sound library may talk on stderr too where no device exists; the game's own error is one line.
            var line = Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("edgewise: content error:", StringComparison.Ordinal));
            // Compared whole, so a change to the wording or to the path of the field has to be
            // made in the rows above too.
            Assert.Equal("edgewise: content error: " + expected, line);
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
        DesktopRun.RequireDisplay();
        var content = DesktopRun.TempFolder("faulty");
        var data = DesktopRun.TempFolder("data");
        try
        {
            // Two pools of one name: each fits on its own, so the load passes; the second fails when it wakes.
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            Directory.CreateDirectory(Path.Combine(content, "templates"));
            File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [\"scenes/faulty.scene.json\"] }");
            File.WriteAllText(Path.Combine(content, "templates", "bit.template.json"), "{ \"name\": \"Bit\" }");
            // Used for both objects below, so the two pools share the name "bits" and a template
            // that exists.
            const string pool = "{ \"type\": \"ObjectPool\", \"poolName\": \"bits\", \"template\": { \"asset\": \"templates/bit.template.json\" } }";
            File.WriteAllText(Path.Combine(content, "scenes", "faulty.scene.json"),
                "{ \"objects\": [ { \"name\": \"Pool\", \"components\": [ " + pool + " ] }, { \"name\": \"Again\", \"components\": [ " + pool + " ] } ] }");
            var r = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", "5" });
            // A fault during play has its own exit code, apart from ExitContent for faults found
            // at load.
            Assert.Equal(DesktopProgram.ExitFailure, r.ExitCode);
            Assert.DoesNotContain("   at ", r.Stderr);
            Assert.Contains(r.Stderr.Split('\n'), l => l.StartsWith("edgewise: unexpected error: pool \"bits\"", StringComparison.Ordinal));
            var log = File.ReadAllText(Path.Combine(data, "edgewise.log"));
            // The trace kept off stderr must be in the log, where a maintainer can find it.
            Assert.Contains("   at ", log);
        }
        finally
        {
            Directory.Delete(content, true);
            Directory.Delete(data, true);
        }
    }
}
