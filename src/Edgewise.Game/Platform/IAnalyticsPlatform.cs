namespace Edgewise.Game.Platform;

/// <summary>The analytics service with its crash reporter, as the SDK's start-up drives it.</summary>
public interface IAnalyticsPlatform
{
    /// <summary>The service's name, for the start-up's log banners.</summary>
    string Name { get; }

    /// <summary>Checks that the service can run here; completes with the status name ("available" when it can).</summary>
    Task<string> CheckDependencies();

    void SetUserId(string userId);

    void SetSessionTimeout(long milliseconds);

    void SetCrashReporterUserId(string userId);

    /// <summary>Until this is called with true, nothing is collected or sent.</summary>
    void SetCollectionEnabled(bool enabled);

    /// <summary>Keeps the service's own log to assertions only.</summary>
    void SetLogLevelAssertOnly();

    void SetUserProperty(string name, string value);
}
