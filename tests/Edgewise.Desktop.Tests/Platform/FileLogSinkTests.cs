/*
 * Checks the exact text of the file and console log sinks, and how the file sink behaves when its
 * file cannot be written. The clock and the error writer are passed in, so timestamps are fixed
 * and complaints can be read back. Each file test makes its own temporary folder and deletes it in
 * a finally block, after the sinks inside have been disposed.
 */
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class FileLogSinkTests
{
    /// <summary>
    /// The last argument is 89 milliseconds, which the expected lines show padded to three digits
    /// as .089.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 3, 4, 5, 6, 7, 89);

    [Fact]
    public void Lines_are_appended_whole_with_the_injected_time_and_a_second_sink_adds_to_the_file()
    {
        var data = DesktopRun.TempFolder("log");
        try
        {
            using (var sink = new FileLogSink(data, () => Stamp))
            {
                sink.Write(LogLevel.Info, "first");
                sink.Write(LogLevel.Error, "second");
            }
            // A second sink on the same folder must append, not truncate. Its clock is one second
            // later, so 05:06:07.089 becomes 05:06:08.089.
            using (var again = new FileLogSink(data, () => Stamp.AddSeconds(1))) again.Write(LogLevel.Warning, "third");
            Assert.Equal(
                "2026-03-04 05:06:07.089 info: first\n2026-03-04 05:06:07.089 error: second\n2026-03-04 05:06:08.089 warning: third\n",
                File.ReadAllText(Path.Combine(data, FileLogSink.FileName)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // Each way a player's folder can refuse the log: the sink must say so once and never throw.
    [Theory]
    [InlineData("a folder named like the log")]
    [InlineData("a data folder that does not exist")]
    [InlineData("a full disk")]
    public void A_log_that_cannot_be_written_says_so_once_and_never_throws(string why)
    {
        var data = DesktopRun.TempFolder("log");
        try
        {
            var folder = data;
            if (why == "a folder named like the log") Directory.CreateDirectory(Path.Combine(data, FileLogSink.FileName));
            else if (why == "a data folder that does not exist") folder = Path.Combine(data, "gone");
            // /dev/full answers every write with "no space left on device".
            else File.CreateSymbolicLink(Path.Combine(data, FileLogSink.FileName), "/dev/full");

            var stderr = new StringWriter();
            // Passing a StringWriter captures the complaint that would otherwise go to standard
            // error.
            using var sink = new FileLogSink(folder, () => Stamp, stderr);
            for (int i = 0; i < 3; i++) sink.Write(LogLevel.Error, "line " + i);

            var said = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Three failed writes must leave one complaint, so the failure is remembered after the
            // first and Working stays false.
            var line = Assert.Single(said);
            Assert.StartsWith($"edgewise: cannot write the log \"{Path.Combine(folder, FileLogSink.FileName)}\"", line);
            Assert.EndsWith("log lines go to standard error only", line);
            Assert.False(sink.Working, why);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_console_sink_writes_each_line_whole()
    {
        var err = new StringWriter();
        var sink = new ConsoleLogSink(err);
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Info, "fine");
        // The level word is lower case and the console line carries no timestamp, unlike the
        // file's.
        Assert.Equal("edgewise warning: careful\nedgewise info: fine\n", err.ToString());
    }
}
