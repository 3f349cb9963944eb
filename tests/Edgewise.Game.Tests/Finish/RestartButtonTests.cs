/*
 * Checks one open and close cycle of a RestartButton that trades places with the vibration button.
 */
using Edgewise.Game.Finish;
using Edgewise.Game.Tests.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

public sealed class RestartButtonTests : ProgressTestBase
{
    public RestartButtonTests() : base("finish") { }

    [Fact]
    public void Open_swaps_the_two_buttons_and_close_leaves_the_vibration_button_where_the_restart_button_waited()
    {
        Host.Start(1);
        Host.Step();
        var restart = Host.Get<RestartButton>("Canvas/Restart");
        var vibrate = Host.Find("Canvas/Vibrate").Transform;
        // Both places are read before Open, because the swap changes both positions.
        var waiting = restart.Transform.Position;
        var vibratePlace = vibrate.Position;

        restart.Open();
        Host.StepSeconds(0.3f);
        Assert.Equal(vibratePlace, restart.Transform.Position);
        Assert.Equal(waiting, vibrate.Position);

        restart.Close();
        Host.Step();
        Assert.NotEqual(waiting, restart.Transform.Position); // it slides, it does not jump
        Host.StepSeconds(0.3f);

        Assert.Equal(waiting, restart.Transform.Position);
        // Close moves only the restart button, so both buttons end at the same position.
        Assert.Equal(waiting, vibrate.Position);
    }
}
