/*
 * Plays a recorded game in the real desktop program and checks that its physics repeats the
 * recording. The test copies the tape into a temporary data folder, changed or not, starts the
 * program on it as a separate process and judges the run by its exit code and printed report. The
 * changed tape shows that the comparison really notices a difference.
 */
using System.Globalization;
using Xunit;

namespace Edgewise.Desktop.Tests;

/// <summary>A kept replay (recorded on the headless host) played back in the window, at 30 frames a second (under xvfb-run).</summary>
public sealed class ReplayWindowTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder holding Edgewise.slnx, so the tests run from any
    /// build output folder inside the repository.
    /// </summary>
    private static string RepoFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine([dir.FullName, .. parts]);
        throw new InvalidOperationException("the repository was not found");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_replay_matches_in_the_window_and_a_changed_one_is_named_at_its_step(bool nudge)
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("replay");
        try
        {
            // Set up as the kept tapes expect: a fresh folder, and a region that asks no consent question.
            File.WriteAllText(Path.Combine(data, "sdk-region.json"), "{\"country\": \"US\"}");
            var lines = File.ReadAllLines(RepoFile("tests", "Edgewise.Game.Tests", "Replay", "Tapes", "level1-lose.replay"));
            int step = -1;
            if (nudge)
            {
                // The knife's distance of a state line well into the level, one bit off.
                int i = Array.FindIndex(lines, l => l.StartsWith("s 1 ", StringComparison.Ordinal) && int.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture) >= 300);
                Assert.True(i > 0, "the tape has no state past step 300 of the level");
                var f = lines[i].Split(' ');
                step = int.Parse(f[2], CultureInfo.InvariantCulture);
                // Adds the smallest step to the hexadecimal value, as 3f800000 becomes 3f800001,
                // so an inexact comparison would miss it. "x8" keeps leading zeros and so the
                // field's eight digits.
                f[5] = (int.Parse(f[5], NumberStyles.HexNumber, CultureInfo.InvariantCulture) + 1).ToString("x8", CultureInfo.InvariantCulture);
                lines[i] = string.Join(' ', f);
            }
            // The changed lines go to a copy in the data folder; the kept tape is only read.
            var tape = Path.Combine(data, "level1-lose.replay");
            File.WriteAllLines(tape, lines);

            var run = DesktopRun.Run(new[] { "--content", RepoFile("content"), "--data-dir", data, "--replay", tape, "--fixed-dt", "0.0333333", "--no-vsync" },
                timeoutMs: 240_000);

            if (nudge)
            {
                // Exactly 1 is asked for, so a crash with another code does not pass as a found
                // difference.
                Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Stdout}\n{run.Stderr}");
                // The space after "load 1" keeps load 10 or 12 from matching.
                Assert.Contains($"replay: replay differs at physics step {step} of scene load 1 ", run.Stdout);
                Assert.Contains("knife distance", run.Stdout);
            }
            else
            {
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stdout}\n{run.Stderr}");
                Assert.Matches(@"replay: all \d+ physics steps matched", run.Stdout);
            }
        }
        finally
        {
            // A file still held open must not fail the test or hide its real result, so the folder
            // may be left behind.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
