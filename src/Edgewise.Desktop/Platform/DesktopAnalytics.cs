using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// The desktop's analytics: events reach analytics.jsonl only once the SDK's start-up has enabled collection,
/// that is after a yes to the consent question or outside the countries that ask. Until then they are dropped.
/// Disposing it closes the file sink, when that is one that keeps a file open.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsPlatform, IAnalyticsSink, IDisposable
{
    private readonly IAnalyticsSink _file;
    private readonly Action<string> _log;
    private volatile bool _enabled;

    public DesktopAnalytics(IAnalyticsSink file, Action<string> log)
    {
        _file = file;
        _log = log;
    }

    public string Name => "Analytics";

    public bool CollectionEnabled => _enabled;

    public string UserId { get; private set; } = "";

    public Task<string> CheckDependencies() => Task.FromResult("available");

    public void SetUserId(string userId) => UserId = userId;

    public void SetSessionTimeout(long milliseconds) { }

    public void SetCrashReporterUserId(string userId) { }

    public void SetCollectionEnabled(bool enabled)
    {
        _enabled = enabled;
        _log("analytics: collection " + (enabled ? "enabled" : "disabled"));
    }

    public void SetLogLevelAssertOnly() { }

    public void SetUserProperty(string name, string value) { }

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (_enabled) _file.Send(eventName, parameters);
    }

    public void Dispose() => (_file as IDisposable)?.Dispose();
}
