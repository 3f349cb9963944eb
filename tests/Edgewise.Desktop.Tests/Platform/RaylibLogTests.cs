using Edgewise.Desktop.Platform;
using Edgewise.Engine.Services;
using Raylib_cs;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class RaylibLogTests
{
    private sealed class Levels : ILogSink
    {
        public readonly List<(LogLevel Level, string Line)> Lines = new();
        public void Write(LogLevel level, string line) => Lines.Add((level, line));
    }

    [Fact]
    public void Messages_from_before_the_log_exists_reach_it_first_in_order_and_later_ones_go_straight_through()
    {
        // The window opens while the game is still being set up: what raylib says then must not be lost.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Keep();
        Raylib.TraceLog(TraceLogLevel.Warning, "opening: one");
        Raylib.TraceLog(TraceLogLevel.Info, "below the level raylib reports");
        Raylib.TraceLog(TraceLogLevel.Error, "opening: two");
        // The sound output opens on the launch's worker meanwhile.
        var worker = new Thread(() => Raylib.TraceLog(TraceLogLevel.Warning, "worker: three"));
        worker.Start();
        worker.Join();

        var sink = new Levels();
        var log = new LogHub();
        log.AddSink(sink);
        RaylibLog.RouteTo(log);
        Raylib.TraceLog(TraceLogLevel.Warning, "after: four");

        Assert.Equal(new[]
        {
            (LogLevel.Warning, "raylib: opening: one"),
            (LogLevel.Error, "raylib: opening: two"),
            (LogLevel.Warning, "raylib: worker: three"),
            (LogLevel.Warning, "raylib: after: four"),
        }, sink.Lines);

        // Routed once, the kept messages are gone: a second log does not get them again.
        var again = new Levels();
        var second = new LogHub();
        second.AddSink(again);
        RaylibLog.RouteTo(second);
        Assert.Empty(again.Lines);
    }
}
