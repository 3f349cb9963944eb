namespace Edgewise.Game.Platform;

/// <summary>One event as a sink received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    /// <summary>The value of the parameter <paramref name="name"/>, or null when the event has none.</summary>
    public object? Get(string name)
    {
        foreach (var p in Parameters)
            if (p.Key == name) return p.Value;
        return null;
    }

    public bool Has(string name) => Get(name) != null;
}
