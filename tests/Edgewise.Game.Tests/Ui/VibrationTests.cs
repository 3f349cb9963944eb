/*
 * Saves the vibration setting, loads a run and starts the knife, then checks half a second later
 * that the haptics switch and the number of selection ticks both follow the setting.
 */
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Run;
using Xunit;

namespace Edgewise.Game.Tests.Ui;

public sealed class VibrationTests : RunTestBase
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_knife_landing_ticks_only_when_the_saved_setting_allows_it(bool vibration, int ticks)
    {
        var data = SaveLoadManager.data;
        data.vibration = vibration;
        // The setting is stored before LoadRun, so it is in place when the run starts.
        SaveLoadManager.SaveGeneralData(data);
        var slicer = LoadRun();
        var haptics = Host.Runtime.GetSystem<HapticsService>();

        slicer.StartMove();
        Host.StepSeconds(0.5f);

        Assert.True(slicer.currentKnife.isFall);
        Assert.Equal(vibration, haptics.Active);
        Assert.Equal(ticks, haptics.SelectionCount);
    }
}
