/*
 * Checks the launcher's start-up sequence from waking to its closing log lines. Boot wakes the
 * launcher, which starts ad mediation first and then goes on to analytics, the other services, the
 * events and the closing lines, saving the user record when it completes. With the manual setting
 * on, it stays idle until TavrelManualStart is called. The tests vary the settings and fakes
 * before Boot, then compare calls, announced events, log lines and the user file. They also check
 * that repeated starts, a second launcher and a scene load do not run the sequence again.
 */
using Edgewise.Engine.Scenes;
using Edgewise.Game.Platform;
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Game.Tests.Sdk;

public sealed class TavrelLauncherSequenceTests : SdkTestBase
{
    /// <summary>
    /// Differs from the banner below only in its spaces. Count compares whole lines, so the two are
    /// counted apart.
    /// </summary>
    private const string FinalBanner = "=========[INIT_SEQUENCE_FULLY_COMPLETE]=========";
    private const string DirectBanner = " =========[INIT_SEQUENCE_FULLY_COMPLETE] ========= ";

    [Fact]
    public void The_launcher_outlives_scene_loads_and_makes_its_singletons_once()
    {
        Boot();
        var launcher = Launcher;
        // Loads another scene after the launcher woke; one entry in Starts at the end shows that
        // the load did not start the SDK again.
        Host.Runtime.Scenes.LoadNow(1);
        Host.Step(2);

        Assert.Same(launcher, TavrelLauncher.Instance);
        Assert.False(launcher.IsDestroyed);
        Assert.True(launcher.SceneObject.OutlivesSceneLoads);
        Assert.NotNull(TavrelIntegration.Instance);
        Assert.NotNull(TavrelCallbacks.Instance);
        Assert.True(TavrelEventQueue.IsInitialized);
        Assert.Single(AdMediation.Starts);
    }

    [Fact]
    public void A_service_that_holds_does_not_hold_up_the_game_and_the_sequence_goes_on_when_it_answers()
    {
        // Set before Boot, because the launcher asks for the mediation task during it. The task
        // stays unfinished until SetResult below.
        AdMediation.Hold = new TaskCompletionSource<AdMediationConfiguration>();
        Boot();
        int frame = Host.Runtime.Clock.FrameCount;
        Host.Step(30);

        // All 30 steps advanced the clock, so the pending task blocks the sequence but not the
        // frame loop.
        Assert.Equal(frame + 30, Host.Runtime.Clock.FrameCount);
        Assert.False(Launcher.InitSequenceComplete);
        Assert.Equal(0, Analytics.Checks);

        AdMediation.Hold.SetResult(new AdMediationConfiguration("US"));
        // The sequence is given frames to resume in once the answer is there.
        Host.Step(2);
        Assert.True(Launcher.InitSequenceComplete);
        Assert.Equal(1, Analytics.Checks);
    }

    [Fact]
    public void The_automatic_start_saves_the_user_and_writes_its_closing_lines_after_the_events()
    {
        Boot();

        Assert.True(File.Exists(UserFile));
        Assert.Equal(new[] { "consent:none", "initialized" }, Announced);
        var lines = Host.LogLines.ToList();
        Assert.Equal("==========[Tavrel_sdk_ver: 1.1.6f1]==========", lines[0]);
        int user = lines.IndexOf("Current custom user_id: " + Launcher.UUID);
        // Also proves the line is there: IndexOf gives -1 for a missing line, and index 0 belongs
        // to the version line. The asserts that follow use this index to fix the closing lines'
        // exact order.
        Assert.True(user > 0);
        Assert.Equal("Current consent status: none", lines[user + 1]);
        Assert.Equal(FinalBanner, lines[user + 2]);
        Assert.Equal(DirectBanner, lines[user + 3]);
        Assert.Equal(Launcher.UUID, Analytics.UserId);
        Assert.Equal(AnalyticsInitializer.SESSION_TIMEOUT_DURATION, Analytics.SessionTimeout);
        Assert.Equal("device-1", Analytics.Properties["idfv"]);
    }

    [Fact]
    public void A_manual_start_waits_for_StartSDK_and_then_runs_without_the_direct_log_line()
    {
        // Changed before Boot, since a launcher that woke with the automatic setting would already
        // have started.
        General.m_startSdkManually = true;
        Boot(10);

        Assert.Empty(AdMediation.Starts);
        Assert.False(Launcher.InitSequenceComplete);
        // Waking alone stores no user; the record appears only after StartSDK has run the
        // sequence.
        Assert.False(File.Exists(UserFile));

        TavrelManualStart.StartSDK();
        Host.Step(2);

        Assert.True(Launcher.InitSequenceComplete);
        Assert.Equal(new[] { Launcher.UUID }, AdMediation.Starts);
        Assert.True(File.Exists(UserFile));
        Assert.Equal(1, Count(FinalBanner));
        Assert.Equal(0, Count(DirectBanner));
    }

    [Fact]
    public void A_manual_start_with_an_id_of_the_integrators_own_runs_for_that_user()
    {
        General.m_startSdkManually = true;
        Boot();

        TavrelManualStart.StartSDK("player-42");
        Host.Step(2);

        Assert.Equal(new[] { "player-42" }, AdMediation.Starts);
        Assert.Equal("player-42", Launcher.UUID);
        Restart();
        // Read without booting the new run, so the id can only have come from the stored record.
        Assert.Equal("player-42", ExternalData.AnonUserData!.m_uuid);
    }

    [Fact]
    public void StartSDK_does_nothing_when_the_SDK_starts_by_itself()
    {
        Boot();
        TavrelManualStart.StartSDK();
        TavrelManualStart.StartSDK("someone-else");
        Host.Step(2);

        Assert.Single(AdMediation.Starts);
        Assert.NotEqual("someone-else", Launcher.UUID);
        Assert.Single(Announced, a => a == "initialized");
    }

    [Fact]
    public void A_second_start_by_hand_is_ignored_rather_than_asking_and_announcing_twice()
    {
        General.m_startSdkManually = true;
        Boot();
        TavrelManualStart.StartSDK();
        // Comes straight after the first call, with no frame in between, so the guard must already
        // hold by then.
        TavrelManualStart.StartSDK();
        Host.Step(2);

        Assert.Single(AdMediation.Starts);
        Assert.Single(Announced, a => a == "initialized");
    }

    [Fact]
    public void A_second_launcher_is_destroyed_with_an_error_and_changes_nothing()
    {
        Boot();
        var first = Launcher;

        var second = SceneObject.Create(Host.Runtime, "AnotherLauncher");
        var component = second.AddComponent<TavrelLauncher>();
        Host.Step();

        Assert.Equal(1, Count("===[Duplicate launcher detected! Launch Aborted!]==="));
        Assert.True(second.IsDestroyed);
        Assert.Same(first, TavrelLauncher.Instance);
        // The component can still be read after its object is destroyed. The null shows that the
        // duplicate stopped before it set up its analytics part.
        Assert.Null(component.analyticsInit);
        Assert.Single(AdMediation.Starts);
        Assert.Single(Announced, a => a == "initialized");
    }

    public static TheoryData<string, bool> Failures => new()
    {
        // which service fails, whether the start-up still completes
        { "ad mediation", false },
        { "attribution", false },
        { "no social SDK", false },
        { "analytics throws", true },
        { "analytics dependencies missing", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_service_ends_the_sequence_with_a_log_line_except_analytics_which_is_only_logged(string failing, bool completes)
    {
        // Taken from the current host and altered before Boot, so the launcher meets the broken
        // service on its first pass.
        var services = Host.Runtime.GetSystem<SdkServices>();
        switch (failing)
        {
            case "ad mediation": AdMediation.Fail = new InvalidOperationException("mediation is down"); break;
            case "attribution": Attribution.Fail = new InvalidOperationException("attribution is down"); break;
            case "no social SDK": services.SocialSdk = null; break;
            case "analytics throws": Analytics.Throw = new InvalidOperationException("analytics is down"); break;
            case "analytics dependencies missing": Analytics.Status = "missing"; break;
        }
        Boot();

        Assert.Equal(completes, Launcher.InitSequenceComplete);
        // The record is written only in runs that complete: a stop at mediation, attribution or
        // the social SDK leaves no user file behind.
        Assert.Equal(completes, File.Exists(UserFile));
        Assert.Equal(completes ? 1 : 0, Count(FinalBanner));
        if (completes)
        {
            Assert.Equal(new[] { "consent:none", "initialized" }, Announced);
            Assert.False(Analytics.CollectionEnabled);
            // The two analytics rows log different lines, one with the exception's message and one
            // with the reported status, so either is accepted.
            Assert.Contains(Host.LogLines, l => l.Contains("analytics is down", StringComparison.Ordinal) || l == "Could not resolve all Analytics dependencies: missing");
        }
        else
        {
            Assert.Empty(Announced);
            Assert.Single(Host.LogLines, l => l.StartsWith("SDK start-up stopped: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_remote_configuration_updates_the_AB_values_and_announces_them_only_when_it_has_some()
    {
        RemoteConfig.Values = new RemoteConfigValues("b", 7);
        Boot();
        Assert.Equal("b", General.m_AB_group);
        Assert.Equal(7, General.m_AB_test);
        // The remote values are announced ahead of the consent and initialized events, so
        // listeners to those can already read the new group and test.
        Assert.Equal(new[] { "remote:b/7", "consent:none", "initialized" }, Announced);

        Restart();
        Boot();
        Assert.Equal(new[] { "consent:none", "initialized" }, Announced);
        // Counts on the fake made by Restart, whose Values is null. The fetch did take place, and
        // the missing remote event comes from its empty result.
        Assert.Equal(1, RemoteConfig.Fetches);
    }

    [Fact]
    public void Resuming_the_app_reactivates_the_social_SDK_only_after_the_start_up_completed()
    {
        AdMediation.Hold = new TaskCompletionSource<AdMediationConfiguration>();
        Boot();
        // A full pause and resume while mediation is still held; the start-up is incomplete, so
        // the resume must not activate anything.
        Host.Runtime.SetPaused(true);
        Host.Runtime.SetPaused(false);
        Assert.Equal(0, Social.Activations);

        AdMediation.Hold.SetResult(new AdMediationConfiguration("US"));
        Host.Step(2);
        Assert.Equal(1, Social.Activations); // the start-up's own activation

        Host.Runtime.SetPaused(true);
        Assert.Equal(1, Social.Activations); // pausing does nothing
        Host.Runtime.SetPaused(false);
        Assert.Equal(2, Social.Activations);

        // Switched off after the start-up, which shows that the setting is looked up on each
        // resume and not just once.
        General.m_useSocialSdk = false;
        Host.Runtime.SetPaused(true);
        Host.Runtime.SetPaused(false);
        Assert.Equal(2, Social.Activations);
    }
}
