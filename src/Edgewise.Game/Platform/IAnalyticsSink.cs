namespace Edgewise.Game.Platform;

/// <summary>Where analytics events end up: the publisher's service on a phone, a file on desktop, a list in tests.</summary>
public interface IAnalyticsSink
{
    /// <summary>Records one event with its parameters, in the order given. Values are text or numbers.</summary>
    void Send(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
