/*
 * Compares the analytics file with lines built independently by FreshLine, and measures what
 * sending allocates after the first event. FreshLine is the reference for the format: a change to
 * the sink's output must be made there too, or the byte comparisons fail. The last test covers the
 * file's lifetime, where a send after Dispose opens the file again and a path that cannot be
 * opened loses events without throwing. Each test uses its own temporary folder.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Edgewise.Desktop.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

/// <summary>The file the sink writes, byte for byte, and what sending costs once the sink is warm.</summary>
public sealed class JsonlAnalyticsSinkLineTests
{
    // The line as the sink wrote it before it kept its writer: a fresh JSON writer and DateTime's own format.
    private static string FreshLine(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTime at)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            // Local times are converted to UTC first, and "fff" cuts the fraction off rather than
            // rounding it.
            json.WriteString("at", at.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Value)
                {
                    case string s: json.WriteString(p.Key, s); break;
                    case int i: json.WriteNumber(p.Key, i); break;
                    case long l: json.WriteNumber(p.Key, l); break;
                    // Utf8JsonWriter throws on NaN and infinity, so the guard lets those values
                    // fall through to the default case, which writes them as strings such as
                    // "NaN". The same default case handles types not listed, like the Guid.
                    case float f when float.IsFinite(f): json.WriteNumber(p.Key, f); break;
                    case double d when double.IsFinite(d): json.WriteNumber(p.Key, d); break;
                    case bool b: json.WriteBoolean(p.Key, b); break;
                    case null: json.WriteNull(p.Key); break;
                    default: json.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    /// <summary>
    /// The rows aim at places where hand-made formatting could drift. AddTicks(9999) adds 0.9999 ms
    /// to 23:59:59.999, which must still print .999 and not roll over to the next day. Years 1 and
    /// 9999 test zero padding and the upper limit, the odd row tests escaping and each value type,
    /// and the empty array must give an empty params object. The Local row must come out in UTC.
    /// </summary>
    public static TheoryData<string, DateTime, KeyValuePair<string, object>[]> Events => new()
    {
        { "level_start", new DateTime(2026, 12, 24, 9, 5, 3, 7, DateTimeKind.Utc),
            [new("level_id", "1"), new("time", 0), new("ad_time", 3600)] },
        { "level_end", new DateTime(2026, 1, 2, 23, 59, 59, 999, DateTimeKind.Utc).AddTicks(9999),
            [new("level_id", "12"), new("result", "win"), new("time", 41), new("fps_avg", 59.5f), new("fps_perc_1", 0.1f), new("fps_perc_5", 300f)] },
        { "odd \"values\"", new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            [new("line", "a\nb \"q\" \\ </tag> é ✓ 🔪"), new("big", long.MaxValue), new("neg", -17), new("nan", float.NaN), new("inf", double.PositiveInfinity),
             new("half", 0.5d), new("yes", true), new("no", false), new("none", null!), new("guid", new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"))] },
        { "level_end", new DateTime(9999, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc), [] },
        { "level_start", new DateTime(2026, 6, 30, 14, 0, 0, 250, DateTimeKind.Local), [new("level_id", "7")] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_kept_writer_changes_no_byte_of_the_line_from_a_fresh_one(string eventName, DateTime at, KeyValuePair<string, object>[] parameters)
    {
        var data = DesktopRun.TempFolder("analytics-bytes");
        try
        {
            using var sink = new JsonlAnalyticsSink(data, () => at);
            // Twice through the same sink: a second line must not carry anything of the first.
            sink.Send(eventName, parameters);
            sink.Send(eventName, parameters);
            var expected = FreshLine(eventName, parameters, at);
            // Comparing bytes rather than strings also catches a byte order mark or a different
            // line ending.
            Assert.Equal(Encoding.UTF8.GetBytes(expected + expected), File.ReadAllBytes(sink.FilePath));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Events_sent_once_the_sink_is_warm_allocate_nothing_and_all_reach_the_file()
    {
        var data = DesktopRun.TempFolder("analytics-alloc");
        try
        {
            var at = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
            using var sink = new JsonlAnalyticsSink(data, () => at);
            // As the SDK sends them: kept boxes in a kept list.
            object level = "6", time = 41, fps = 59.5f, result = "win";
            var parameters = new List<KeyValuePair<string, object>>(8) { new("level_id", level), new("result", result), new("time", time), new("fps_avg", fps) };
            // This first send pays the one-time costs, such as opening the file, so it stays
            // outside the measurement.
            sink.Send("level_end", parameters);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The counter covers this thread alone, so allocations on other threads running
            // meanwhile do not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) sink.Send(i % 2 == 0 ? "level_start" : "level_end", parameters);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The message string is built even when the check passes, which is why the count is
            // taken on the line before.
            Assert.True(bytes == 0, $"50 events allocated {bytes} bytes");
            // Closes the file so that all lines can be read. The using declaration disposes the
            // sink again at the end, so a second Dispose must do no harm.
            sink.Dispose();
            var lines = File.ReadAllLines(sink.FilePath);
            Assert.Equal(51, lines.Length);
            for (int i = 1; i < lines.Length; i++)
                Assert.Equal(FreshLine(i % 2 == 1 ? "level_start" : "level_end", parameters, at), lines[i] + "\n");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void A_file_removed_while_the_sink_is_closed_is_made_again_and_a_folder_in_its_place_only_drops_events()
    {
        var data = DesktopRun.TempFolder("analytics-reopen");
        try
        {
            var parameters = new KeyValuePair<string, object>[] { new("level_id", "3") };
            var sink = new JsonlAnalyticsSink(data);
            sink.Send("level_start", parameters);
            sink.Dispose();
            File.Delete(sink.FilePath);
            // Sent after the close: it opens the file again rather than losing the event.
            sink.Send("level_end", parameters);
            sink.Dispose();
            var lines = File.ReadAllLines(sink.FilePath);
            Assert.Single(lines);
            using (var doc = JsonDocument.Parse(lines[0])) Assert.Equal("level_end", doc.RootElement.GetProperty("event").GetString());

            File.Delete(sink.FilePath);
            // A directory at the file's path makes opening fail, even for a user with full rights.
            Directory.CreateDirectory(sink.FilePath);
            var blocked = new JsonlAnalyticsSink(data);
            blocked.Send("level_end", parameters);
            blocked.Send("level_end", parameters);
            blocked.Dispose();
            // The directory must survive, so the sink may not delete what stands in its way.
            Assert.True(Directory.Exists(sink.FilePath));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
