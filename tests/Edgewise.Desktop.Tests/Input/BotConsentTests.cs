using Edgewise.Desktop.Input;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game;
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Desktop.Tests.Input;

/// <summary>
/// The autoplay bot on a fresh data folder in a country that asks for consent: it must not stand before the question
/// for ever (autoplay would cut nothing), and it must never say yes for the player.
/// </summary>
public sealed class BotConsentTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _dataDir = DesktopRun.TempFolder("bot-consent");
    private readonly HeadlessHost _host;

    public BotConsentTests()
    {
        _host = new HeadlessHost(RepoContent(), _dataDir, frameTime: Dt, setup: GameSetup.WithGame);
        DesktopSdk.Install(_host.Runtime, _dataDir, name => name == "LANG" ? "fr_FR.UTF-8" : null);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Fact]
    public void Asked_for_consent_the_bot_taps_no_thanks_and_then_plays_on()
    {
        _host.Start(0);
        _host.Step(3);
        Assert.True(TavrelLauncher.Instance!.IsAskingForConsent);

        var bot = new AutoplayBot();
        Func<SceneObject, System.Numerics.Vector2?> centre = o => ScreenPoints.ScreenCenterOf(o);
        var intent = bot.Decide(_host.Runtime, Dt, centre);
        var decline = _host.ScreenCenterOf("TavrelLauncher/ConsentScreen/Dim/Card/Decline");
        Assert.False(intent.Hold);
        Assert.Equal(decline, intent.Tap);

        _host.TapOn("TavrelLauncher/ConsentScreen/Dim/Card/Decline");
        _host.Step(3);
        Assert.True(TavrelLauncher.Instance.InitSequenceComplete);
        Assert.False(File.Exists(Path.Combine(_dataDir, JsonlAnalyticsSink.FileName)));
        // The question answered, the bot goes back to holding the knife.
        Assert.True(bot.Decide(_host.Runtime, Dt, centre).Hold);
    }
}
