using Edgewise.Engine.Hosting;

namespace Edgewise.Game.Platform;

/// <summary>
/// The publisher's services on this device. The host fills them in at start-up; a service left empty is one the
/// platform does not have, and the SDK's start-up reports it and stops where it would need it.
/// </summary>
public sealed class SdkServices : EngineSystem
{
    public IAdMediationService? AdMediation { get; set; }
    public IAnalyticsPlatform? Analytics { get; set; }
    public IRemoteConfigService? RemoteConfig { get; set; }
    public IAttributionService? Attribution { get; set; }
    public ISocialSdk? SocialSdk { get; set; }
    public IAudienceNetwork? AudienceNetwork { get; set; }

    /// <summary>The device's unique identifier; empty when the platform gives none.</summary>
    public string DeviceId { get; set; } = "";
}
