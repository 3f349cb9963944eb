using Edgewise.Engine.Routines;

namespace Edgewise.Game.Sdk;

/// <summary>Fetches the remote configuration; ends with a result or none.</summary>
public sealed class RemoteConfigInitializer
{
    /// <summary>The values of the last fetch; null when there were none.</summary>
    public RemoteConfigInitResult? Result { get; private set; }

    public IEnumerator<Wait?> Initilize(string uuid)
    {
        Result = null;
        var service = AdMediationInitializer.Services.RemoteConfig;
        if (service == null)
        {
            TavrelLogger.LogMessage("Remote config: no service on this platform; the defaults stay", TavrelLogLevel.Debug, T_LogType.Warning);
            yield break;
        }
        var fetch = service.Fetch(uuid);
        yield return SdkStep.For(fetch);
        if (fetch.GetAwaiter().GetResult() is { } values)
            Result = new RemoteConfigInitResult { m_ab_group = values.AbGroup, m_ab_test = values.AbTest };
    }
}
