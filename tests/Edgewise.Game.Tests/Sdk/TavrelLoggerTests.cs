/*
 * Checks which SDK log lines pass the configured level, and that the launcher's static callback
 * list survives concurrent changes. The level tests try single lines through TavrelLogger and then
 * a whole start-up at the quietest setting. The callback test adds and removes one handler from
 * parallel loops and lets Boot raise the event.
 */
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Game.Tests.Sdk;

public sealed class TavrelLoggerTests : SdkTestBase
{
    [Theory]
    [InlineData(TavrelLogLevel.Suppress, TavrelLogLevel.Suppress, true)]
    [InlineData(TavrelLogLevel.Suppress, TavrelLogLevel.Debug, false)]
    [InlineData(TavrelLogLevel.Suppress, TavrelLogLevel.Verbose, false)]
    [InlineData(TavrelLogLevel.Debug, TavrelLogLevel.Debug, true)]
    [InlineData(TavrelLogLevel.Debug, TavrelLogLevel.Verbose, false)]
    [InlineData(TavrelLogLevel.Verbose, TavrelLogLevel.Verbose, true)]
    [InlineData(TavrelLogLevel.Verbose, TavrelLogLevel.Suppress, true)]
    public void A_line_is_written_only_when_the_setting_is_at_least_its_level(TavrelLogLevel setting, TavrelLogLevel line, bool written)
    {
        General.m_tavrelEventsLogLevel = setting;
        // No launcher wakes in this test, so the settings the logger reads are put in place by
        // hand.
        TavrelSettings.Instance = Settings;
        TavrelLogger.LogMessage("probe", line, T_LogType.Warning);
        Assert.Equal(written, Host.LogLines.Contains("probe"));
    }

    [Fact]
    public void At_the_quietest_setting_the_start_up_writes_only_its_always_lines()
    {
        General.m_tavrelEventsLogLevel = TavrelLogLevel.Suppress;
        Boot();
        Assert.True(Launcher.InitSequenceComplete);
        Assert.DoesNotContain(Host.LogLines, l => l.StartsWith("Current custom user_id: ", StringComparison.Ordinal));
        Assert.DoesNotContain("==========[ANALYTICS_DEPENDENCIES_CHECK_COMPLETE]==========", Host.LogLines);
        // This line and the next are logged even at Suppress, unlike the two checked above.
        Assert.Contains("==========[ANALYTICS_INIT_COMPLETE]==========", Host.LogLines);
        Assert.Contains("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", Host.LogLines);
    }

    [Fact]
    public void Callbacks_added_from_many_threads_at_once_are_all_kept()
    {
        int calls = 0;
        Action probe = () => Interlocked.Increment(ref calls);
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 500; i++) TavrelLauncher.m_OnTavrelInitialized += probe;
        });
        // Starts only after the adding loop has finished, so each removal finds a handler to take
        // away. Of 8 x 500 = 4000 added, 4 x 500 = 2000 are removed, and Boot calls the remaining
        // 2000 once each. A lost update in either loop would change that total.
        Parallel.For(0, 4, _ =>
        {
            for (int i = 0; i < 500; i++) TavrelLauncher.m_OnTavrelInitialized -= probe;
        });
        Boot();
        Assert.Equal(2000, calls);
    }
}
