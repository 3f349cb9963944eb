using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>The desktop's audience ad network: shows no adverts; it logs its start.</summary>
public sealed class LoggingAudienceNetwork(Action<string> log) : IAudienceNetwork
{
    public void Initialize() => log("audience network: started");
}
