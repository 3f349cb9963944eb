/*
 * Writes the same lines through the file sink and the console sink, then checks that a warm run
 * allocates nothing and that both outputs match independently built text byte for byte. The first
 * loop warms both sinks with five lines, including awkward ones; the second is measured. Expected
 * text is added only after the measurement, because building it allocates. FileLine and
 * ConsoleLine define the expected format and must change together with the sinks.
 */
using System.Globalization;
using System.Text;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

/// <summary>Log lines written in play (a level's start and end, the next level's load) cost no garbage, and read as before.</summary>
public sealed class LogSinkAllocationTests
{
    private static readonly DateTime At = new(2026, 12, 24, 13, 4, 5, 678);

    private static string Word(LogLevel level) => level switch { LogLevel.Warning => "warning:", LogLevel.Error => "error:", _ => "info:" };

    // Lines as the sinks wrote them before they kept a buffer.
    private static string FileLine(LogLevel level, string line, DateTime at) =>
        at.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + Word(level) + " " + line + "\n";

    private static string ConsoleLine(LogLevel level, string line) => "edgewise " + Word(level) + " " + line + "\n";

    [Fact]
    public void Lines_logged_once_the_sinks_are_warm_allocate_nothing_and_read_as_they_did()
    {
        var data = DesktopRun.TempFolder("log-alloc");
        try
        {
            // The stream starts with 1 MiB of room so that its own growth is not counted as
            // garbage from the sinks.
            var console = new MemoryStream(1 << 20);
            // UTF8Encoding(false) keeps a byte order mark out of the stream, which the expected
            // bytes do not have.
            var err = new StreamWriter(console, new UTF8Encoding(false), 4096) { AutoFlush = true };
            var file = new FileLogSink(data, () => At);
            var stderr = new ConsoleLogSink(err);
            // Longer than the kept buffers, with characters of every UTF-8 length: written whole all the same.
            var expectedFile = new StringBuilder();
            var expectedConsole = new StringBuilder();
            // One repeat is 13 chars or 18 UTF-8 bytes, so 400 make 5200 chars and 7200 bytes.
            var longLine = string.Concat(Enumerable.Repeat("trace é ✓ 🔪 ", 400));
            // UTF-8 cannot hold a lone surrogate, so the expected bytes carry the replacement
            // character U+FFFD and the sinks must write the same.
            string[] lines = ["Level start: 6", "Level end: 6 Result: win", "[Load Level]: 12", longLine, "line with a lone \ud800 surrogate"];
            foreach (var line in lines)
            {
                file.Write(LogLevel.Info, line);
                stderr.Write(LogLevel.Info, line);
                expectedFile.Append(FileLine(LogLevel.Info, line, At));
                expectedConsole.Append(ConsoleLine(LogLevel.Info, line));
            }

            LogLevel[] levels = [LogLevel.Info, LogLevel.Warning, LogLevel.Error];
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                // i % 3 reaches only the first three lines, so the long line and the lone
                // surrogate are checked for content but not for allocation.
                file.Write(levels[i % 3], lines[i % 3]);
                stderr.Write(levels[i % 3], lines[i % 3]);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"60 lines to each sink allocated {bytes} bytes");

            for (int i = 0; i < 60; i++)
            {
                expectedFile.Append(FileLine(levels[i % 3], lines[i % 3], At));
                expectedConsole.Append(ConsoleLine(levels[i % 3], lines[i % 3]));
            }
            // The file is closed before it is read back, so the comparison sees everything
            // written.
            file.Dispose();
            Assert.Equal(Encoding.UTF8.GetBytes(expectedFile.ToString()), File.ReadAllBytes(file.Path));
            Assert.Equal(Encoding.UTF8.GetBytes(expectedConsole.ToString()), console.ToArray());
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
