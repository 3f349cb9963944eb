using Edgewise.Engine.Hosting;

namespace Edgewise.Game.Platform;

/// <summary>
/// The running game's way to its analytics sink. The host picks the sink at start-up
/// (<c>runtime.GetSystem&lt;AnalyticsService&gt;().Sink = ...</c>); without one, events are dropped.
/// </summary>
public sealed class AnalyticsService : EngineSystem
{
    public IAnalyticsSink? Sink { get; set; }

    /// <summary>The publisher SDK's integration object while one is alive; null before it is made and after it is gone.</summary>
    public ILevelAnalytics? Integration { get; set; }

    public void Send(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) => Sink?.Send(eventName, parameters);
}
