/*
 * Checks when the launcher asks for consent and what each answer sets going. The country comes
 * from the fake ad mediation service, so that service has started before the question is decided.
 * While the screen is up the sequence stands still; an answer by mouse or key removes the screen,
 * stores the choice and lets the sequence finish. Accepting runs the analytics, remote
 * configuration, attribution, social and audience services, while declining leaves them unused.
 * Country and settings have to be in place before Boot.
 */
using Edgewise.Engine.Input;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Timing;
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Game.Tests.Sdk;

public sealed class TavrelLauncherConsentTests : SdkTestBase
{
    /// <summary>
    /// Each row gives the inputs of one region decision and the expected result. For US with the
    /// override on, the answer is yes on headless and no on iphone, so the platform rule outranks
    /// the override.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, string, bool> Regions => new()
    {
        // why, country, override, screen on, platform, asked
        { "a GDPR country asks", "FR", false, true, "headless", true },
        { "GB is on the list", "GB", false, true, "headless", true },
        { "HR is not on the list", "HR", false, true, "headless", false },
        { "outside Europe nobody asks", "US", false, true, "headless", false },
        { "an empty code matches every entry", "", false, true, "headless", true },
        { "no code at all counts as unknown and asks", null, false, true, "headless", true },
        { "the override asks anywhere", "US", true, true, "headless", true },
        { "with the screen off a GDPR player is not asked", "FR", false, false, "headless", false },
        { "the iPhone platform never asks", "FR", false, true, "iphone", false },
        { "the iPhone platform ignores the override too", "US", true, true, "iphone", false },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_consent_screen_shows_exactly_where_the_region_rules_ask(string why, string? country, bool overrideRegion, bool screenOn, string platform, bool asked)
    {
        // Restart replaces the host and the fakes, so it has to come before the country and
        // settings are set; otherwise they would land on discarded objects.
        if (platform != "headless") Restart(platform);
        AdMediation.Country = country;
        General.m_overrideGDPR_region = overrideRegion;
        General.m_enableGDPR_screen = screenOn;
        Boot();

        // Compared inside Assert.True because that overload takes a message, which names the
        // failing row.
        Assert.True(asked == Launcher.IsAskingForConsent, why);
        Assert.Equal(asked, Host.Runtime.Scenes.Find(ScreenPath) != null);
        // Holds for asked and unasked rows alike: the mediation configuration has arrived before
        // the question is put.
        Assert.Equal(country, Launcher.AdMediationConfig!.CountryCode);
        if (asked)
        {
            // Nothing past the question runs until it is answered.
            Assert.Equal(0, Analytics.Checks);
            Assert.False(Launcher.InitSequenceComplete);
            Assert.Empty(Announced);
        }
        else
        {
            Assert.True(Launcher.InitSequenceComplete, why);
            Assert.Equal(new[] { "consent:none", "initialized" }, Announced);
            // The iPhone platform skips the analytics step as well as the question.
            bool analyticsRan = platform != "iphone";
            Assert.Equal(analyticsRan, Analytics.CollectionEnabled);
            Assert.Equal(analyticsRan ? 1 : 0, Audience.Starts);
        }
    }

    public static TheoryData<string, ConsentValue> Answers => new()
    {
        { "mouse:Accept", ConsentValue.accepted },
        { "mouse:Decline", ConsentValue.declined },
        { "key:Enter", ConsentValue.accepted },
        { "key:Escape", ConsentValue.declined },
    };

    /// <summary>
    /// Splits the text at its first colon. "mouse:Accept" becomes a tap on the Accept object under
    /// the screen's card, and "key:Enter" becomes Key.Enter held for one frame. The part after the
    /// colon must therefore match an object name or a Key member exactly.
    /// </summary>
    private void Answer(string how)
    {
        var (kind, what) = (how[..how.IndexOf(':')], how[(how.IndexOf(':') + 1)..]);
        if (kind == "mouse") Host.TapOn(ScreenPath + "/Dim/Card/" + what);
        else
        {
            Host.Runtime.Input.KeyDown(Enum.Parse<Key>(what));
            Host.Step();
            Host.Runtime.Input.KeyUp(Enum.Parse<Key>(what));
        }
        // Gives the answer frames in which to close the screen and let the remaining start-up
        // steps finish before the asserts.
        Host.Step(3);
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void Accepting_starts_analytics_and_announces_it_while_declining_starts_nothing(string how, ConsentValue answer)
    {
        AdMediation.Country = "FR";
        Boot();
        Assert.True(Launcher.IsAskingForConsent);
        Assert.Equal(0f, Time.TimeScale); // the game waits for the answer

        Answer(how);

        bool yes = answer == ConsentValue.accepted;
        Assert.False(Launcher.IsAskingForConsent);
        Assert.Null(Host.Runtime.Scenes.Find(ScreenPath));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Launcher.InitSequenceComplete);
        // A refusal is announced as none, not declined. The stored record and the log line below
        // do keep declined, so a listener cannot tell a refusal from a player who was never asked.
        Assert.Equal(new[] { yes ? "consent:accepted" : "consent:none", "initialized" }, Announced);
        Assert.Equal(yes, AdMediation.ConsentGiven);
        Assert.Equal(yes ? 1 : 0, Analytics.Checks);
        Assert.Equal(yes, Analytics.CollectionEnabled);
        Assert.Equal(yes ? 1 : 0, RemoteConfig.Fetches);
        Assert.Equal(yes ? 1 : 0, Attribution.Starts);
        Assert.Equal(yes, Social.IsInitialized);
        Assert.Equal(yes ? 1 : 0, Audience.Starts);
        Assert.Equal(answer, ExternalData.AnonUserData!.m_consentSatus);
        Assert.Contains("Current consent status: " + answer, Host.LogLines);
    }

    [Theory]
    [InlineData(ConsentValue.accepted)]
    [InlineData(ConsentValue.declined)]
    public void A_stored_answer_skips_the_screen_in_later_runs_with_the_same_outcome(ConsentValue answer)
    {
        AdMediation.Country = "FR";
        Boot();
        Answer(answer == ConsentValue.accepted ? "mouse:Accept" : "mouse:Decline");
        // Kept before Restart, since Launcher refers to the launcher of the current run.
        var firstUser = Launcher.UUID;

        Restart();
        // The new fake starts with US, where nobody is asked. Without this line the screen would
        // stay away because of the region, and the test would prove nothing about the stored
        // answer.
        AdMediation.Country = "FR";
        Boot();

        Assert.False(Launcher.IsAskingForConsent);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Launcher.InitSequenceComplete);
        Assert.False(Launcher.IsFirstLaunch);
        Assert.Equal(firstUser, Launcher.UUID);
        Assert.Equal(new[] { answer == ConsentValue.accepted ? "consent:accepted" : "consent:none", "initialized" }, Announced);
        Assert.Equal(answer == ConsentValue.accepted, Analytics.CollectionEnabled);
        Assert.Equal(answer == ConsentValue.accepted, AdMediation.ConsentGiven);
    }

    [Fact]
    public void Without_the_pause_setting_game_time_runs_on_while_the_screen_asks()
    {
        AdMediation.Country = "FR";
        // Has to be off before Boot, because the screen appears, and time would stop, during it.
        General.m_pauseGameOnGDPR = false;
        Boot();

        Assert.True(Launcher.IsAskingForConsent);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_screen_takes_every_tap_so_nothing_under_it_is_pressed()
    {
        AdMediation.Country = "FR";
        Boot();
        var hit = Host.Runtime.GetSystem<InterfaceSystem>();
        Assert.NotNull(hit);
        // A tap beside the card lands on the dimmed backdrop and answers nothing.
        Host.Tap(new System.Numerics.Vector2(5, 5));
        Host.Step(2);
        Assert.True(Launcher.IsAskingForConsent);
        // The stored status is still none, so the stray tap was not taken as a refusal.
        Assert.Equal(ConsentValue.none, ExternalData.AnonUserData!.m_consentSatus);
    }
}
