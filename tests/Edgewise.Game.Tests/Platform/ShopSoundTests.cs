/*
 * Drives the shop through taps and drags and reads from the sound service how often each sound was
 * requested. Every case starts from a shop set up by StartWith with given coins and cells. Counts
 * are compared with exact numbers, so a doubled request fails as surely as a missing one.
 */
using Edgewise.Engine.Interface;
using Edgewise.Game.Platform;
using Edgewise.Game.Tests.Knives;
using Xunit;

namespace Edgewise.Game.Tests.Platform;

/// <summary>The shop's buy, merge and buttons ask for their sounds; a refused buy or a swap makes none.</summary>
public sealed class ShopSoundTests : ShopTestBase
{
    private SoundService Sounds => Host.Runtime.GetSystem<SoundService>();

    [Theory]
    [InlineData(50, 1)]
    [InlineData(49, 0)] // a coin short: no sale, no sound
    public void A_tap_on_buy_clicks_and_rings_only_when_a_knife_is_bought(int coins, int buys)
    {
        StartWith(coins: coins, cells: [0, -1, 0]);
        Host.StepSeconds(0.3f);
        Host.TapOn("Canvas/Shop/Inventory/Buy");
        Host.Step();
        Assert.Equal(buys, Sounds.CountOf(SoundService.Buy));
        Assert.Equal(0, Sounds.CountOf(SoundService.Merge));
    }

    /// <summary>
    /// Dragging the first cell onto the second merges equal values (0 and 0) and swaps different
    /// ones (0 and 1).
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, 1)]
    [InlineData(new[] { 0, 1 }, 0)] // a swap is no merge
    public void A_merge_sounds_once_a_swap_not_at_all(int[] cells, int merges)
    {
        StartWith(cells: cells);
        DragCell(0, 1);
        Assert.Equal(merges, Sounds.CountOf(SoundService.Merge));
    }

    [Fact]
    public void A_custom_button_clicks_when_pressed_and_not_when_disabled()
    {
        StartWith(coins: 500, cells: [0, -1, 0]);
        Host.StepSeconds(0.3f);
        var button = Host.Get<Edgewise.Game.Ui.CustomButton>("Canvas/Toggle");
        Host.TapOn("Canvas/Toggle");
        Assert.Equal(1, Sounds.CountOf(SoundService.Button));
        button.IsEnabled = false;
        Host.TapOn("Canvas/Toggle");
        // The count stays at 1 because the second tap, on the disabled button, must add nothing.
        Assert.Equal(1, Sounds.CountOf(SoundService.Button));
    }
}
