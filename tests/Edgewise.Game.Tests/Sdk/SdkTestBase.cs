using Edgewise.Engine.Hosting;
using Edgewise.Engine.Services;
using Edgewise.Game.Platform;
using Edgewise.Game.Sdk;

namespace Edgewise.Game.Tests.Sdk;

/// <summary>
/// A headless app whose loader holds only the SDK launcher, over fake publisher services. The data folder
/// outlives the host, so a test can start the app again on the same stored user record.
/// </summary>
public abstract class SdkTestBase : IDisposable
{
    protected SdkTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "edgewise-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = NewHost("headless");
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }
    internal FakeAdMediation AdMediation { get; private set; } = null!;
    internal FakeAnalytics Analytics { get; private set; } = null!;
    internal FakeRemoteConfig RemoteConfig { get; private set; } = null!;
    internal FakeAttribution Attribution { get; private set; } = null!;
    internal FakeSocialSdk Social { get; private set; } = null!;
    internal FakeAudienceNetwork Audience { get; private set; } = null!;

    /// <summary>What the start-up events said, in the order they came.</summary>
    protected List<string> Announced { get; } = new();

    protected string UserFile => Path.Combine(DataDir, "sdk-user.dat");

    protected TavrelSettings Settings => Host.Runtime.Content.Assets.Load<TavrelSettings>("settings/tavrel-settings.json");
    protected TavrelGeneralSettings General => Settings.GeneralSettings;
    protected static TavrelLauncher Launcher => TavrelLauncher.Instance ?? throw new InvalidOperationException("no launcher woke");

    protected const string ScreenPath = "TavrelLauncher/ConsentScreen";

    /// <summary>A new run of the app on the same data folder, with fresh statics and fresh services.</summary>
    protected void Restart(string platform = "headless", bool debugControls = true)
    {
        Host.Dispose();
        Host = NewHost(platform, debugControls);
    }

    /// <summary>Loads the loader (the launcher wakes) and runs a couple of frames.</summary>
    protected void Boot(int frames = 2)
    {
        Host.Start(0);
        Host.Step(frames);
    }

    protected int Count(string line)
    {
        int n = 0;
        foreach (var l in Host.LogLines)
            if (l == line) n++;
        return n;
    }

    private HeadlessHost NewHost(string platform, bool debugControls = true)
    {
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content", "sdk"), DataDir, debugControls: debugControls,
            setup: o => GameSetup.WithGame(o) with { Platform = platform });
        AdMediation = new FakeAdMediation();
        Analytics = new FakeAnalytics();
        RemoteConfig = new FakeRemoteConfig();
        Attribution = new FakeAttribution();
        Social = new FakeSocialSdk();
        Audience = new FakeAudienceNetwork();
        var services = host.Runtime.GetSystem<SdkServices>();
        services.AdMediation = AdMediation;
        services.Analytics = Analytics;
        services.RemoteConfig = RemoteConfig;
        services.Attribution = Attribution;
        services.SocialSdk = Social;
        services.AudienceNetwork = Audience;
        services.DeviceId = "device-1";
        Announced.Clear();
        TavrelLauncher.m_OnTavrelInitializedWithConsentStatus += status => Announced.Add("consent:" + status);
        TavrelLauncher.m_OnTavrelInitialized += () => Announced.Add("initialized");
        TavrelLauncher.m_OnRemoteConfigRecived += (group, test) => Announced.Add($"remote:{group}/{test}");
        return host;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
