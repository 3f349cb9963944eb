/*
 * Runs the SDK start-up as nested routines: AutoSDKStart or ManualSDKStart yields InitSequnce,
 * which yields the mediation, consent and analytics steps in turn. SdkStep.Run drives them depth
 * first, so a caller resumes only when the step it yielded has ended, and an exception in a step
 * abandons the rest. Iterators return no value, so results travel through fields:
 * m_adMediationConfig brings the country code and _dialogueAnswer the player's answer.
 */
using System.Globalization;
using Edgewise.Engine.Routines;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Sdk;

public sealed partial class TavrelLauncher
{
    /// <summary>
    /// Awake starts this only after it has found a user record, which the null-forgiving read below
    /// relies on.
    /// </summary>
    private IEnumerator<Wait?> AutoSDKStart()
    {
        var user = ExternalData.AnonUserData!;
        yield return SdkStep.Of(InitSequnce(user.m_uuid));
        LogUser();
        // Reached only when the sequence ended without an exception; a failed start-up skips this
        // save.
        ExternalData.SaveAnonUserData();
        TavrelLogger.LogMessage("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", TavrelLogLevel.Suppress, T_LogType.Message);
        Log.Info(" =========[INIT_SEQUENCE_FULLY_COMPLETE] ========= ");
    }

    private IEnumerator<Wait?> ManualSDKStart(string uuid)
    {
        yield return SdkStep.Of(InitSequnce(uuid));
        ExternalData.SaveAnonUserData();
        LogUser();
        TavrelLogger.LogMessage("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", TavrelLogLevel.Suppress, T_LogType.Message);
    }

    /// <summary>
    /// Without a user record this logs an empty id and the status none.
    /// </summary>
    private static void LogUser()
    {
        var user = ExternalData.AnonUserData;
        TavrelLogger.LogMessage("Current custom user_id: " + user?.m_uuid, TavrelLogLevel.Verbose, T_LogType.Message);
        var consent = (user?.m_consentSatus ?? ConsentValue.none).ToString();
        TavrelLogger.LogMessage(string.Format(CultureInfo.InvariantCulture, "Current consent status: {0}", consent), TavrelLogLevel.Verbose, T_LogType.Message);
    }

    private IEnumerator<Wait?> InitSequnce(string uuid)
    {
        var general = General;
        TavrelLogger.LogMessage("==========[Tavrel_sdk_ver: " + TavrelGeneralSettings.m_sdkVersion + "]==========", TavrelLogLevel.Suppress, T_LogType.Message);
        adMediationInit ??= new AdMediationInitializer();
        yield return SdkStep.Of(adMediationInit.Initilize(uuid));
        m_adMediationConfig = adMediationInit.Config;

        // Becomes accepted only after a yes from the dialogue step; where analytics start without
        // asking, the event still carries none.
        var announce = ConsentValue.none;
        if (!string.Equals(Application.Platform, IPhonePlatform, StringComparison.OrdinalIgnoreCase))
        {
            // With no override, "DE" takes the consent branch and "US" goes straight to analytics;
            // a missing configuration gives a null code, which counts as a GDPR country.
            if (general.m_overrideGDPR_region || IsGdprCountry(m_adMediationConfig?.CountryCode))
            {
                if (!general.m_enableGDPR_screen)
                {
                    yield return SdkStep.Of(InitAnalitics(uuid));
                }
                else
                {
                    yield return SdkStep.Of(GDRP_ConsentDialogue());
                    // A refusal skips analytics but not the events below, so listeners still learn
                    // that the start-up ended.
                    if (_dialogueAnswer == ConsentValue.accepted)
                    {
                        announce = ConsentValue.accepted;
                        adMediationInit.SetUserConsent();
                        yield return SdkStep.Of(InitAnalitics(uuid));
                    }
                }
            }
            else
            {
                yield return SdkStep.Of(InitAnalitics(uuid));
            }
        }

        // Handlers run before the flag is set, so they still read InitSequenceComplete as false,
        // and one that throws leaves it false. OnApplicationPause needs the flag before it touches
        // the social SDK.
        _onTavrelInitializedWithConsentStatus(announce);
        _onTavrelInitialized();
        m_initSequenceComplete = true;
    }

    /// <summary>
    /// True when a code of the GDPR list contains <paramref name="countryCode"/>. An empty code matches every
    /// entry, and a configuration that carries no code at all counts as unknown: both are asked, the safe side.
    /// </summary>
    internal static bool IsGdprCountry(string? countryCode)
    {
        if (countryCode == null) return true;
        var codes = TavrelSettings.Instance?.m_adSettings?.GDPR_REGION_CODES ?? [];
        // The match is ordinal and by substring: "DE" and "E" match, "de" does not. With no list
        // to search, a non-null code gives false.
        foreach (var code in codes)
            if (code != null && code.Contains(countryCode, StringComparison.Ordinal)) return true;
        return false;
    }

    private IEnumerator<Wait?> GDRP_ConsentDialogue()
    {
        TavrelLogger.LogMessage("======[GDPR_DIALOGUIE_CALLED]======", TavrelLogLevel.Verbose, T_LogType.Message);
        var user = ExternalData.AnonUserData ?? throw new InvalidOperationException("the SDK has no user record to keep the consent in");
        if (user.m_consentSatus != ConsentValue.none)
        {
            // Asked at most once per stored user.
            _dialogueAnswer = user.m_consentSatus;
            yield break;
        }
        var general = General;
        var screen = general.ActiveGDPR_Preset.ScreenTemplate.Instantiate(Transform);
        // Kept in the field before the wait so that IsAskingForConsent turns true and
        // OnSequenceError can remove the screen.
        _consentScreen = screen;
        if (general.m_pauseGameOnGDPR) Time.TimeScale = 0f;
        var handler = screen.GetComponentInChildren<GDPR_screen_handler>()
            ?? throw new InvalidOperationException("the consent screen has no GDPR_screen_handler");
        while (handler.m_currentConsent == ConsentValue.none) yield return Wait.NextFrame;

        var answer = handler.m_currentConsent;
        if (answer == ConsentValue.accepted)
            TavrelLogger.LogMessage("======[CONSENT_RECIVED!_ACTIVATING_ANALITIC_SDK!]======", TavrelLogLevel.Verbose, T_LogType.Message);
        else
            TavrelLogger.LogMessage("======[CONSENT_REJECTED!_SKIPPING_ANALITIC_SDK!]======", TavrelLogLevel.Verbose, T_LogType.Message);
        user.UpdateConsentStatus(answer);
        if (general.m_pauseGameOnGDPR) Time.TimeScale = 1f;
        Engine.Scenes.SceneObject.Destroy(screen);
        _consentScreen = null;
        _dialogueAnswer = answer;
    }

    private IEnumerator<Wait?> InitAnalitics(string uuid)
    {
        var general = General;
        analyticsInit ??= new AnalyticsInitializer();
        yield return SdkStep.Of(analyticsInit.Initilize(uuid));
        remoteConfigInit ??= new RemoteConfigInitializer();
        yield return SdkStep.Of(remoteConfigInit.Initilize(uuid));
        // A null result keeps the A/B values already in the settings and raises no event.
        if (remoteConfigInit.Result is { } result)
        {
            general.UpdateRemoteConfigVariables(result);
            _onRemoteConfigRecived(general.m_AB_group, general.m_AB_test);
        }
        if (TavrelSettings.Instance!.m_attributionSettings.m_useAttribution)
        {
            attributionInit ??= new AttributionInitializer();
            yield return SdkStep.Of(attributionInit.Initilize(uuid));
        }
        InitSocialSDK();
        InitAdNetwork();
    }

    /// <summary>
    /// Also called by OnApplicationPause on resume, hence the two cases: an initialized SDK is only
    /// activated, otherwise activation is passed along as the callback.
    /// </summary>
    private static void InitSocialSDK()
    {
        TavrelLogger.LogMessage(AnalyticsInitializer.Banner("SOCIAL_SDK!"), TavrelLogLevel.Suppress, T_LogType.Message);
        var social = AdMediationInitializer.Services.SocialSdk ?? throw new InvalidOperationException("no social SDK on this platform");
        if (social.IsInitialized) social.ActivateApp();
        else social.Initialize(social.ActivateApp);
    }

    private static void InitAdNetwork()
    {
        // During start-up a missing service throws into SdkStep.Run, which ends the sequence
        // before its closing events.
        var network = AdMediationInitializer.Services.AudienceNetwork ?? throw new InvalidOperationException("no audience network on this platform");
        network.Initialize();
    }
}
