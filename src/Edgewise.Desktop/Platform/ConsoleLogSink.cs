using Edgewise.Engine.Services;

namespace Edgewise.Desktop.Platform;

/// <summary>Log lines on standard error, so that standard output carries only --report and --bench figures.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _writer;

    /// <param name="writer">Where the lines go; standard error when null.</param>
    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer;

    public void Write(LogLevel level, string line)
    {
        // One call per line, so lines of two writers never mix mid-line; a closed stderr loses the line, nothing more.
        try { (_writer ?? Console.Error).Write("edgewise " + FileLogSink.LevelWord(level) + " " + line + "\n"); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }
}
