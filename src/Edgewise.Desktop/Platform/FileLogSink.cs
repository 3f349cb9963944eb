using System.Text;
using Edgewise.Engine.Services;
using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Appends every log line to edgewise.log in the data folder, one write per line so a crash loses nothing and
/// lines never mix. The log must never take the game down: the file opens on the first line, and when it
/// cannot be opened or written (read-only folder, full disk, a folder of that name) the sink says so once on
/// its fallback writer and stays quiet from then on; the console sink still carries every line.
/// A line is put together in a kept buffer, so logging in play (a few lines a level) makes no garbage.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "edgewise.log";
    private readonly Func<DateTime> _now;
    private readonly TextWriter _fallback;
    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _failed;
    private bool _disposed;
    // Room for a usual line; a longer one grows it once.
    private byte[] _bytes = new byte[1024];

    /// <param name="dataFolder">The folder the log lives in.</param>
    /// <param name="now">The clock that stamps each line (local time).</param>
    /// <param name="fallback">Where the one line about a log that cannot be written goes (standard error).</param>
    public FileLogSink(string dataFolder, Func<DateTime>? now = null, TextWriter? fallback = null)
    {
        Path = System.IO.Path.Combine(dataFolder, FileName);
        _now = now ?? (() => DateTime.Now);
        _fallback = fallback ?? Console.Error;
    }

    public string Path { get; }

    /// <summary>False once the file could not be opened or written; the lines go to standard error only.</summary>
    public bool Working => !_failed;

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_failed || _disposed) return;
            try
            {
                _stream ??= new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
                _stream.Write(Compose(_now(), LevelWord(level), line));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _failed = true;
                CloseQuietly();
                try { _fallback.WriteLine($"edgewise: cannot write the log \"{Path}\" ({e.Message}); log lines go to standard error only"); }
                catch (IOException) { }
            }
        }
    }

    // "yyyy-MM-dd HH:mm:ss.fff word line\n" in UTF-8.
    private ReadOnlySpan<byte> Compose(DateTime at, string word, string line)
    {
        int most = ClockText.Length + word.Length + Encoding.UTF8.GetMaxByteCount(line.Length) + 3;
        if (_bytes.Length < most) _bytes = new byte[Math.Max(most, _bytes.Length * 2)];
        var into = _bytes.AsSpan();
        ClockText.Write(at, (byte)' ', into);
        int n = ClockText.Length;
        into[n++] = (byte)' ';
        n += Encoding.UTF8.GetBytes(word, into[n..]);
        into[n++] = (byte)' ';
        n += Encoding.UTF8.GetBytes(line, into[n..]);
        into[n++] = (byte)'\n';
        return into[..n];
    }

    internal static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning:",
        LogLevel.Error => "error:",
        _ => "info:",
    };

    private void CloseQuietly()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseQuietly();
        }
    }
}
