using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// The desktop's analytics: each event appended as one JSON line to "analytics.jsonl" in the data folder.
/// The file is opened per event (events come a few per level), so a crash loses nothing already sent.
/// </summary>
public sealed class JsonlAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    private bool _reportedFailure;

    public JsonlAnalyticsSink(string dataDirectory) => FilePath = Path.Combine(dataDirectory, FileName);

    public string FilePath { get; }

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var line = AnalyticsJsonLine.Format(eventName, parameters, DateTime.UtcNow) + "\n";
        try
        {
            File.AppendAllText(FilePath, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game; say so once rather than on every event.
            if (_reportedFailure) return;
            _reportedFailure = true;
            Console.Error.WriteLine($"analytics: cannot write {FilePath} ({e.Message}); events are dropped");
        }
    }
}
