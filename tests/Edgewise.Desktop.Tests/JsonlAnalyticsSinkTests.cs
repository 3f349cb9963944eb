/*
 * Sends events through JsonlAnalyticsSink into a temp folder and reads the file back as one JSON
 * object a line, with the event's name under "event" and its values under "params". A sink whose
 * folder does not exist must lose its events quietly.
 */
using System.Text.Json;
using Edgewise.Desktop.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests;

public sealed class JsonlAnalyticsSinkTests
{
    [Fact]
    public void Events_of_every_run_are_appended_one_json_object_a_line_and_a_missing_folder_only_drops_them()
    {
        var data = DesktopRun.TempFolder("analytics");
        try
        {
            var restart = new KeyValuePair<string, object>[] { new("level_id", "2"), new("result", "manual_restart"), new("time", 7) };
            new JsonlAnalyticsSink(data).Send("level_start", new KeyValuePair<string, object>[] { new("level_id", "2") });
            // A second run of the app must add to the file, not start it again.
            new JsonlAnalyticsSink(data).Send("level_end", restart);

            var lines = File.ReadAllLines(Path.Combine(data, JsonlAnalyticsSink.FileName));
            Assert.Equal(2, lines.Length);
            using (var first = JsonDocument.Parse(lines[0])) Assert.Equal("level_start", first.RootElement.GetProperty("event").GetString());
            using (var second = JsonDocument.Parse(lines[1]))
            {
                var p = second.RootElement.GetProperty("params");
                Assert.Equal("level_end", second.RootElement.GetProperty("event").GetString());
                Assert.Equal("manual_restart", p.GetProperty("result").GetString());
                // The time went in as a number and must stay one: GetInt32 throws on a JSON
                // string.
                Assert.Equal(7, p.GetProperty("time").GetInt32());
            }

            // Two sends, so both the first failure and a send after it are covered; neither may
            // throw or create the folder.
            var gone = new JsonlAnalyticsSink(Path.Combine(data, "no such folder"));
            gone.Send("level_end", restart);
            gone.Send("level_end", restart);
            Assert.False(Directory.Exists(Path.Combine(data, "no such folder")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
