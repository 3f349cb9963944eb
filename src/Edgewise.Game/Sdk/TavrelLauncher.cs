using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Platform;

namespace Edgewise.Game.Sdk;

/// <summary>
/// Starts the publisher's SDK with the app: placed in the loader scene, it outlives every scene load. Unless the
/// SDK is set to start by hand, its wake runs the start-up: ad mediation, the consent question in GDPR
/// countries, analytics and the services behind them, then the three start-up events. The sequence waits on
/// the services without holding up the game.
/// </summary>
public sealed partial class TavrelLauncher : Component, IContentLoaded
{
    /// <summary>Platform identity under which neither the consent step nor the analytics step runs.</summary>
    public const string IPhonePlatform = "iphone";

    public static TavrelLauncher? instance;

    public AnalyticsInitializer? analyticsInit;
    public RemoteConfigInitializer? remoteConfigInit;
    public AdMediationInitializer? adMediationInit;
    public AttributionInitializer? attributionInit;
#pragma warning disable IDE1006 // the SDK's own field names
    public bool m_initSequenceComplete;
    public Template? m_consoleTemplate;
    public AdMediationConfiguration? m_adMediationConfig;

    /// <summary>The SDK's settings asset; made the one in use when the launcher wakes.</summary>
    public TavrelSettings m_settings = null!;
#pragma warning restore IDE1006

    private bool _started;
    private SceneObject? _consentScreen;
    private ConsentValue _dialogueAnswer;

    public static TavrelLauncher? Instance => instance;

    public string? UUID => ExternalData.AnonUserData?.m_uuid;

    public bool IsFirstLaunch => ExternalData.IsFirstLaunch;

    public bool InitSequenceComplete => m_initSequenceComplete;

    public AdMediationConfiguration? AdMediationConfig => m_adMediationConfig;

    /// <summary>True while the consent screen is up, waiting for the player.</summary>
    public bool IsAskingForConsent => _consentScreen != null && !_consentScreen.IsDestroyed;

    /// <summary>The debug console made at wake, when there is one.</summary>
    public TavrelDebugConsole? DebugConsole { get; private set; }

    private static TavrelGeneralSettings General => TavrelSettings.Instance!.GeneralSettings;

    void IContentLoaded.OnContentLoaded()
    {
        if (m_settings == null) throw new ContentProblem("m_settings is not set: the launcher needs the SDK's settings asset");
    }

    [StaticReset]
    internal static void ResetStatic()
    {
        instance = null;
        ResetEvents();
    }

    protected override void Awake()
    {
        if (!CreateInstance()) return;
        TavrelCallbacks.CreateInstance();
        TavrelIntegration.CreateInstance();
        analyticsInit = new AnalyticsInitializer();
        adMediationInit = new AdMediationInitializer();
        attributionInit = new AttributionInitializer();
        InitiDebugConsole();
        TavrelEventQueue.InitilizeEventQueue();
        if (General.m_startSdkManually) return;
        if (ExternalData.AnonUserData == null)
        {
            TavrelLogger.LogMessage("Uesr data is NULL! Init aborted!", TavrelLogLevel.Suppress, T_LogType.Error);
            return;
        }
        Run(AutoSDKStart());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && General.m_useSocialSdk && m_initSequenceComplete) InitSocialSDK();
    }

    /// <summary>Starts the SDK by hand with the stored anonymous user; only when it is set to start by hand.</summary>
    public void StartSDK()
    {
        if (!General.m_startSdkManually) return;
        var user = ExternalData.AnonUserData;
        if (user == null)
        {
            TavrelLogger.LogMessage("Uesr data is NULL! Init aborted!", TavrelLogLevel.Suppress, T_LogType.Error);
            return;
        }
        Run(ManualSDKStart(user.m_uuid));
    }

    /// <summary>Starts the SDK by hand for a user id of the integrator's own; only when it is set to start by hand.</summary>
    public void StartSDK(string uuid)
    {
        if (!General.m_startSdkManually) return;
        var user = ExternalData.CreateUserDataWithCustomID(uuid);
        Run(ManualSDKStart(user.m_uuid));
    }

    private bool CreateInstance()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            Log.Error("===[Duplicate launcher detected! Launch Aborted!]===");
            return false;
        }
        instance = this;
        TavrelSettings.Instance = m_settings;
        SceneObject.KeepAcrossSceneLoads();
        return true;
    }

    private void InitiDebugConsole()
    {
        // The console is a testing aid: it exists only when the game runs with its debug controls.
        if (!General.m_enableIngameConsole || m_consoleTemplate == null || !Runtime.Options.DebugControls) return;
        var console = m_consoleTemplate.Instantiate(Transform);
        DebugConsole = console.GetComponentInChildren<TavrelDebugConsole>(includeInactive: true);
    }

    private void Run(IEnumerator<Engine.Routines.Wait?> sequence)
    {
        // One start-up per run: a second start while one runs or after it finished would ask and announce twice.
        if (_started)
        {
            TavrelLogger.LogMessage("SDK start-up already ran; this start is ignored", TavrelLogLevel.Suppress, T_LogType.Warning);
            return;
        }
        _started = true;
        StartRoutine(SdkStep.Run(sequence, OnSequenceError));
    }

    private void OnSequenceError(Exception e)
    {
        // The game goes on without the SDK; the consent screen, if it was up, goes with the failed start-up.
        if (IsAskingForConsent) SceneObject.Destroy(_consentScreen);
        Log.Error("SDK start-up stopped: " + e);
    }
}
