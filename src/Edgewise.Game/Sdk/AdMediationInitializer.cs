using Edgewise.Engine.Hosting;
using Edgewise.Engine.Routines;
using Edgewise.Game.Platform;

namespace Edgewise.Game.Sdk;

/// <summary>Starts the ad-mediation service and keeps the configuration it hands back.</summary>
public sealed class AdMediationInitializer
{
    /// <summary>The configuration of the last start; null until one finished.</summary>
    public AdMediationConfiguration? Config { get; private set; }

    /// <summary>Starts the service for <paramref name="uuid"/>; ends with <see cref="Config"/> set.</summary>
    public IEnumerator<Wait?> Initilize(string uuid)
    {
        var service = Services.AdMediation ?? throw new InvalidOperationException("no ad-mediation service on this platform");
        var start = service.Start(uuid);
        yield return SdkStep.For(start);
        Config = start.GetAwaiter().GetResult();
    }

    /// <summary>Tells the service that the player has consented.</summary>
    public void SetUserConsent() => Services.AdMediation?.SetHasUserConsent(true);

    internal static SdkServices Services => EngineRuntime.Current.GetSystem<SdkServices>();
}
