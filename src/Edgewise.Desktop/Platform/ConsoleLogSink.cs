using Edgewise.Engine.Services;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Log lines on standard error, so that standard output carries only --report and --bench figures. A line is put
/// together in a kept buffer, so logging in play makes no garbage.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private const string Prefix = "edgewise ";
    private readonly TextWriter? _writer;
    private readonly Lock _gate = new();
    // Room for a usual line; a longer one grows it once.
    private char[] _chars = new char[512];

    /// <param name="writer">Where the lines go; standard error when null.</param>
    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer;

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            var word = FileLogSink.LevelWord(level);
            int length = Prefix.Length + word.Length + line.Length + 2;
            if (_chars.Length < length) _chars = new char[Math.Max(length, _chars.Length * 2)];
            var into = _chars.AsSpan();
            Prefix.CopyTo(into);
            int n = Prefix.Length;
            word.CopyTo(into[n..]);
            n += word.Length;
            into[n++] = ' ';
            line.CopyTo(into[n..]);
            n += line.Length;
            into[n++] = '\n';
            // One call per line, so lines of two writers never mix mid-line; a closed stderr loses the line, nothing more.
            try { (_writer ?? Console.Error).Write(into[..n]); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
    }
}
