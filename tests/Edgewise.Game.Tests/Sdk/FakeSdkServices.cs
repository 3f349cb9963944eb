using Edgewise.Game.Platform;

namespace Edgewise.Game.Tests.Sdk;

/// <summary>Publisher services that record what the start-up asked of them; each can be made to fail or to hold.</summary>
internal sealed class FakeAdMediation : IAdMediationService
{
    public string? Country { get; set; } = "US";
    public List<string> Starts { get; } = new();
    public bool ConsentGiven { get; private set; }
    public Exception? Fail { get; set; }
    public TaskCompletionSource<AdMediationConfiguration>? Hold { get; set; }

    public Task<AdMediationConfiguration> Start(string userId)
    {
        // Recorded first, so a failed or held start counts as well. Fail takes precedence over
        // Hold; with neither set, the task is already complete and carries Country as it stands at
        // the call.
        Starts.Add(userId);
        if (Fail != null) return Task.FromException<AdMediationConfiguration>(Fail);
        return Hold?.Task ?? Task.FromResult(new AdMediationConfiguration(Country));
    }

    public void SetHasUserConsent(bool consent) => ConsentGiven = consent;
}

internal sealed class FakeAnalytics : IAnalyticsPlatform
{
    public string Name => "Analytics";
    public string Status { get; set; } = "available";
    public Exception? Throw { get; set; }
    public int Checks { get; private set; }
    public bool CollectionEnabled { get; private set; }
    public string? UserId { get; private set; }
    public long SessionTimeout { get; private set; }
    public Dictionary<string, string> Properties { get; } = new();

    public Task<string> CheckDependencies()
    {
        Checks++;
        // Thrown from the call itself, not returned as a faulted task as the Fail properties do,
        // so the caller meets the exception before it has a task to await. Checks has already been
        // raised.
        if (Throw != null) throw Throw;
        return Task.FromResult(Status);
    }

    public void SetUserId(string userId) => UserId = userId;
    public void SetSessionTimeout(long milliseconds) => SessionTimeout = milliseconds;
    public void SetCrashReporterUserId(string userId) { }
    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void SetLogLevelAssertOnly() { }
    public void SetUserProperty(string name, string value) => Properties[name] = value;
}

internal sealed class FakeRemoteConfig : IRemoteConfigService
{
    /// <summary>
    /// Null unless a test sets it, which makes Fetch succeed with no configuration.
    /// </summary>
    public RemoteConfigValues? Values { get; set; }
    public int Fetches { get; private set; }

    public Task<RemoteConfigValues?> Fetch(string userId)
    {
        Fetches++;
        return Task.FromResult(Values);
    }
}

internal sealed class FakeAttribution : IAttributionService
{
    public int Starts { get; private set; }
    public Exception? Fail { get; set; }

    public Task Start(string userId)
    {
        Starts++;
        return Fail == null ? Task.CompletedTask : Task.FromException(Fail);
    }
}

internal sealed class FakeSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Initialize(Action onComplete)
    {
        // Set before the callback, which runs inside Initialize, so code in the callback already
        // sees an initialized SDK.
        IsInitialized = true;
        onComplete();
    }

    public void ActivateApp() => Activations++;
}

internal sealed class FakeAudienceNetwork : IAudienceNetwork
{
    public int Starts { get; private set; }
    public void Initialize() => Starts++;
}
