namespace Edgewise.Engine.Services;

/// <summary>Where log lines go: the console and a file on desktop, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
