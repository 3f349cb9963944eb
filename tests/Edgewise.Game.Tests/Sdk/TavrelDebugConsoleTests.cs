/*
 * Checks that the launcher's in-game log console opens and closes with F1, follows new log lines,
 * and is only created when both the host's debug controls and the SDK setting allow it.
 */
using Edgewise.Engine.Input;
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Game.Tests.Sdk;

public sealed class TavrelDebugConsoleTests : SdkTestBase
{
    private void Press(Key key)
    {
        // A frame runs after the key goes down and another after it comes up, so a second Press
        // counts as a new key press rather than a held key.
        Host.Runtime.Input.KeyDown(key);
        Host.Step();
        Host.Runtime.Input.KeyUp(key);
        Host.Step();
    }

    [Fact]
    public void Under_the_debug_controls_the_key_shows_the_latest_log_lines_and_hides_them_again()
    {
        Boot();
        var console = Launcher.DebugConsole;
        Assert.NotNull(console);
        Assert.False(console.IsShown);

        Press(Key.F1);
        Assert.True(console.IsShown);
        Assert.Contains("[INIT_SEQUENCE_FULLY_COMPLETE]", console.logText.Value, StringComparison.Ordinal);

        Engine.Services.Log.Info("a line after the start-up");
        Host.Step();
        Assert.EndsWith("a line after the start-up\n", console.logText.Value, StringComparison.Ordinal);

        Press(Key.F1);
        Assert.False(console.IsShown);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void There_is_no_console_without_the_debug_controls_or_the_setting(bool debugControls, bool enabledInSettings)
    {
        Restart(debugControls: debugControls);
        // Written after Restart, because Settings loads through the current host, and before Boot,
        // when the launcher wakes and decides on the console.
        General.m_enableIngameConsole = enabledInSettings;
        Boot();
        Assert.Null(Launcher.DebugConsole);
        Assert.Null(Host.Runtime.Scenes.Find("TavrelLauncher/DebugConsole"));
    }
}
