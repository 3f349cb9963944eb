using Edgewise.Engine.Hosting;
using Edgewise.Engine.Services;
using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>Puts the desktop's publisher services in place: ad mediation, analytics, remote config and the rest.</summary>
public static class DesktopSdk
{
    /// <summary>Fills the runtime's SDK services; level analytics go through the consent-gated file sink.</summary>
    public static DesktopAnalytics Install(EngineRuntime runtime, string dataDir, Func<string, string?> environment)
    {
        void Log(string line) => runtime.Log.Write(LogLevel.Info, line);
        var services = runtime.GetSystem<SdkServices>();
        services.DeviceId = DesktopDeviceId.Read();
        services.AdMediation = new LocalAdMediation(DesktopRegion.CountryCode(environment, dataDir, Log), Log);
        var analytics = new DesktopAnalytics(new JsonlAnalyticsSink(dataDir), Log);
        services.Analytics = analytics;
        services.RemoteConfig = new LocalRemoteConfig(dataDir, Log);
        services.Attribution = new LoggingAttribution(Log);
        services.SocialSdk = new LoggingSocialSdk(Log);
        services.AudienceNetwork = new LoggingAudienceNetwork(Log);
        runtime.GetSystem<AnalyticsService>().Sink = analytics;
        return analytics;
    }
}
