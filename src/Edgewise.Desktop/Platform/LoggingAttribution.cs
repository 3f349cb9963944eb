using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>The desktop's install attribution: there is no store install to attribute, so it only says it started.</summary>
public sealed class LoggingAttribution(Action<string> log) : IAttributionService
{
    public Task Start(string userId)
    {
        log("attribution: started");
        return Task.CompletedTask;
    }
}
