using Edgewise.Engine.Services;

namespace Edgewise.Desktop.Platform;

/// <summary>Log lines on standard error, so that standard output carries only --report and --bench figures.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        var err = Console.Error;
        err.Write("edgewise ");
        err.Write(FileLogSink.LevelWord(level));
        err.Write(' ');
        err.WriteLine(line);
    }
}
