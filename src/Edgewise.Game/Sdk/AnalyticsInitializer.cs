/*
 * Runs the analytics start-up as a routine in two layers. AnalyticsInit does the work: it checks
 * the service's dependencies, waits for the answer, then hands over the user id and settings.
 * Initilize steps that routine by hand and logs whatever it throws, so the caller only sees a
 * routine that ends.
 */
using Edgewise.Engine.Routines;
using Edgewise.Game.Platform;

namespace Edgewise.Game.Sdk;

/// <summary>Starts the analytics service with its crash reporter; its own failures never stop the start-up.</summary>
public sealed class AnalyticsInitializer
{
    /// <summary>The analytics session timeout: 20 minutes, in milliseconds.</summary>
#pragma warning disable IDE1006 // the SDK's own constant name
    public const long SESSION_TIMEOUT_DURATION = 1200000;
#pragma warning restore IDE1006

    public IEnumerator<Wait?> Initilize(string uuid)
    {
        // Creating the iterator runs none of its body; even the missing-service exception comes
        // from the first MoveNext, inside the try.
        var body = AnalyticsInit(uuid);
        while (true)
        {
            // C# forbids yield return in a try block that has a catch, so only MoveNext is guarded
            // and the yield stays outside.
            bool more;
            try { more = body.MoveNext(); }
            catch (Exception e)
            {
                TavrelLogger.LogMessage(e.ToString(), TavrelLogLevel.Suppress, T_LogType.Error);
                yield break;
            }
            if (!more) yield break;
            yield return body.Current;
        }
    }

    private static IEnumerator<Wait?> AnalyticsInit(string uuid)
    {
        var services = AdMediationInitializer.Services;
        var analytics = services.Analytics ?? throw new InvalidOperationException("no analytics service on this platform");
        var name = analytics.Name.ToUpperInvariant();
        TavrelLogger.LogMessage(Banner(name + "_INIT"), TavrelLogLevel.Suppress, T_LogType.Message);
        var check = analytics.CheckDependencies();
        yield return SdkStep.For(check);
        // Rethrows the check's own exception if it failed, which Initilize then logs.
        var status = check.GetAwaiter().GetResult();
        if (status != "available")
        {
            TavrelLogger.LogMessage("Could not resolve all " + analytics.Name + " dependencies: " + status, TavrelLogLevel.Suppress, T_LogType.Error);
        }
        else
        {
            analytics.SetUserId(uuid);
            analytics.SetSessionTimeout(SESSION_TIMEOUT_DURATION);
            analytics.SetCrashReporterUserId(uuid);
            analytics.SetCollectionEnabled(true);
            TavrelLogger.LogMessage(Banner(name + "_DEPENDENCIES_CHECK_COMPLETE"), TavrelLogLevel.Debug, T_LogType.Message);
            analytics.SetLogLevelAssertOnly();
        }
        // Reached whatever the status was, so the device id is set after a failed dependency check
        // too.
        analytics.SetUserProperty("idfv", services.DeviceId);
        TavrelLogger.LogMessage(Banner(name + "_INIT_COMPLETE"), TavrelLogLevel.Suppress, T_LogType.Message);
    }

    internal static string Banner(string tag) => "==========[" + tag + "]==========";
}
