namespace Edgewise.Game.Platform;

/// <summary>Keeps every event in a list, for tests and for hosts without an analytics service.</summary>
public sealed class InMemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        _events.Add(new AnalyticsEvent(eventName, parameters.ToArray()));

    public void Clear() => _events.Clear();
}
