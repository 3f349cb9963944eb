namespace Edgewise.Game.Sdk;

/// <summary>The SDK's general settings: how it starts, whether it asks for consent, its A/B values and log level.</summary>
#pragma warning disable IDE1006 // the SDK's own field names
public sealed class TavrelGeneralSettings
{
    public static readonly string m_sdkVersion = "1.1.6f1";

    public bool m_startSdkManually;
    public bool m_enableIngameConsole;
    public bool m_useSocialSdk = true;
    public bool m_enableGDPR_screen = true;
    public bool m_overrideGDPR_region;
    public bool m_pauseGameOnGDPR = true;
    public GDPR_presetObject? m_activeGDPR_Preset;
    public GDPR_presetObject? m_defaultGDPR_Preset;
    public string m_AB_group = "";
    public int m_AB_test;
    public TavrelLogLevel m_tavrelEventsLogLevel = TavrelLogLevel.Verbose;
#pragma warning restore IDE1006

    /// <summary>The consent screen preset in use; the default one when none was chosen.</summary>
    public GDPR_presetObject ActiveGDPR_Preset
    {
        get
        {
            m_activeGDPR_Preset ??= m_defaultGDPR_Preset;
            return m_activeGDPR_Preset ?? throw new InvalidOperationException("the SDK's general settings name no consent screen preset");
        }
    }

    /// <summary>Takes the A/B values the remote configuration handed out.</summary>
    public void UpdateRemoteConfigVariables(RemoteConfigInitResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        m_AB_group = result.m_ab_group;
        m_AB_test = result.m_ab_test;
    }
}
