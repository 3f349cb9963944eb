using System.Buffers;
using System.Text.Json;
using Edgewise.Game.Platform;
using Microsoft.Win32.SafeHandles;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// The desktop's analytics: each event appended as one JSON line to "analytics.jsonl" in the data folder.
/// Each line goes to the file as it is sent, in one write at the file's end, so a crash loses nothing already sent.
/// The file stays open and the line is written through a kept buffer, so an event sent in play (a few a level)
/// allocates nothing. A file that cannot be opened is tried again at the next event.
/// </summary>
public sealed class JsonlAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";
    private readonly Func<DateTime> _utcNow;
    private readonly ArrayBufferWriter<byte> _line = new(512);
    private readonly Utf8JsonWriter _json;
    // Events come from the window's thread and from load stages on workers.
    private readonly Lock _gate = new();
    private SafeFileHandle? _file;
    private bool _reportedFailure;

    /// <param name="dataDirectory">The folder the file lives in.</param>
    /// <param name="utcNow">The clock that stamps each event (UTC).</param>
    public JsonlAnalyticsSink(string dataDirectory, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _json = new Utf8JsonWriter(_line, new JsonWriterOptions { Indented = false });
    }

    public string FilePath { get; }

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        lock (_gate)
        {
            _line.ResetWrittenCount();
            _json.Reset(_line);
            AnalyticsJsonLine.Write(_json, eventName, parameters, _utcNow());
            _line.GetSpan(1)[0] = (byte)'\n';
            _line.Advance(1);
            try
            {
                _file ??= File.OpenHandle(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                // At the end as it is now, so lines of an earlier run (or another sink on the file) are never overwritten.
                RandomAccess.Write(_file, _line.WrittenSpan, RandomAccess.GetLength(_file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
                // Analytics never stop the game; say so once rather than on every event.
                if (_reportedFailure) return;
                _reportedFailure = true;
                Console.Error.WriteLine($"analytics: cannot write {FilePath} ({e.Message}); events are dropped");
            }
        }
    }

    private void Close()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    /// <summary>Closes the file; every line sent is in it already. An event sent after this opens it again.</summary>
    public void Dispose()
    {
        lock (_gate) Close();
    }
}
