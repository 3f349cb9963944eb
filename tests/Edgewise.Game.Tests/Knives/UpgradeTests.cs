/*
 * Checks buying slicer upgrades and the sliding shop panels on the shop fixture. Each test seeds
 * coins, cells or the knife in use with StartWith, which also runs the first frame, then calls the
 * controller or taps the buttons. Results are read from the save record and file, which change
 * within the call, and from labels and panels, which need stepped time to reach their end values.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Knives;

public sealed class UpgradeTests : ShopTestBase
{
    private UpgradeController Upgrade => Host.Get<UpgradeController>("Canvas/Shop/Upgrade");
    private SlidablePanel Shop => Host.Get<SlidablePanel>("Canvas/Shop");

    [Theory]
    [InlineData(100, true)] // exactly the price
    [InlineData(99, false)]
    public void The_upgrade_button_is_enabled_and_uncovered_from_exactly_the_price_on(int coins, bool affordable)
    {
        // The first upgrade costs 100, so 100 coins enable the button and take its cover off,
        // while 99 leave it disabled and covered.
        StartWith(coins: coins);
        Assert.Equal(affordable, Host.Get<CustomButton>("Canvas/Shop/Upgrade/Button").IsEnabled);
        Assert.Equal(!affordable, Host.Find("Canvas/Shop/Upgrade/Button/Cover").ActiveSelf);
        Assert.Equal("100", Host.Get<Text>("Canvas/Shop/Upgrade/Button/Price").Value);
    }

    [Fact]
    public void An_upgrade_raises_the_level_by_one_takes_exactly_the_price_and_moves_the_price_on()
    {
        StartWith(coins: 400);
        Upgrade.Upgrade();

        var record = SaveLoadManager.data;
        // The record is right straight after the call: 400 - 100 = 300 coins and level 2. The next
        // price is 100 x 1.5 = 150, which the label reaches only after its count.
        Assert.Equal(2, record.slicerLevel);
        Assert.Equal(300, record.currency);
        Assert.Equal(1, Haptics.SelectionCount);
        Host.StepSeconds(0.6f); // the labels count
        Assert.Equal("150", Host.Get<Text>("Canvas/Shop/Upgrade/Button/Price").Value);
        Assert.Equal("2/1", Host.Get<Text>("Canvas/Shop/Upgrade/Level").Value);
        Assert.Equal("300", Host.Get<Text>("Canvas/Coins").Value);
    }

    [Fact]
    public void An_upgrade_without_the_coins_stores_nothing_and_does_not_tick()
    {
        StartWith(coins: 99);
        // Comparing the whole file shows that a refused upgrade leaves the stored record as it
        // was, not just the one in memory.
        var before = File.ReadAllText(SavePath);
        Upgrade.Upgrade();
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Equal(0, Haptics.SelectionCount);
        Assert.Equal(1, SaveLoadManager.data.slicerLevel);
    }

    [Theory]
    [InlineData(50, true)]   // the knife price is reached, the upgrade price (100) is not
    [InlineData(100, true)]
    [InlineData(49, false)]
    public void The_shop_opens_by_itself_when_the_level_starts_and_something_is_affordable(int coins, bool opens)
    {
        StartWith(coins: coins);
        var inventory = Host.Find("Canvas/Shop/Inventory").Transform;
        var upgrade = Host.Find("Canvas/Shop/Upgrade").Transform;
        // Long enough for the panels to finish sliding; read earlier, they could stand between
        // their two places.
        Host.StepSeconds(0.3f);

        Assert.Equal(opens, inventory.Position == Shop.startInventoryPanelPosition);
        Assert.Equal(opens, upgrade.Position == Shop.startUpgradePanelPosition);
        if (!opens)
        {
            // Closed panels stand one screen width of 1080 away, the inventory to the left and the
            // upgrade panel to the right.
            Assert.Equal(Shop.startInventoryPanelPosition.X - 1080f, inventory.Position.X, 1e-3f);
            Assert.Equal(Shop.startUpgradePanelPosition.X + 1080f, upgrade.Position.X, 1e-3f);
        }
        // Open and close swap places while the shop is open.
        var open = Host.Find("Canvas/Shop/Open").Transform.Position;
        // With the shop open, the open button stands where the close button started, and the fade
        // is at 0.2. Closed, it is back at its own place with no fade, and the hold hint shows.
        Assert.Equal(opens ? Shop.closeButtonStartPosition : Shop.openButtonStartPosition, open);
        Assert.Equal(opens ? 0.2f : 0f, Host.Get<Image>("Canvas/Shop/Fade").Opacity, 1e-4f);
        Assert.Equal(!opens, Host.Find("Canvas/HoldHint").ActiveSelf);
    }

    [Fact]
    public void The_close_button_slides_the_panels_out_on_their_own_sides_and_the_open_button_back()
    {
        StartWith(coins: 500);
        // With 500 coins the shop opens by itself, so this slide has to end before the close
        // button is tapped.
        Host.StepSeconds(0.3f);
        Host.TapOn("Canvas/Shop/Close");
        Host.StepSeconds(0.3f);

        Assert.Equal(Shop.startInventoryPanelPosition - new Vector3(1080f, 0, 0), Host.Find("Canvas/Shop/Inventory").Transform.Position);
        Assert.Equal(Shop.startUpgradePanelPosition + new Vector3(1080f, 0, 0), Host.Find("Canvas/Shop/Upgrade").Transform.Position);
        Assert.Equal(Shop.openButtonStartPosition, Host.Find("Canvas/Shop/Open").Transform.Position);
        Assert.True(Host.Find("Canvas/HoldHint").ActiveSelf);

        Host.TapOn("Canvas/Shop/Open");
        Host.StepSeconds(0.3f);
        Assert.Equal(Shop.startInventoryPanelPosition, Host.Find("Canvas/Shop/Inventory").Transform.Position);
    }

    [Fact]
    public void The_knife_in_use_is_shown_on_the_open_button_and_the_upgrade_panel()
    {
        StartWith(cells: [0, 1], knifeInUse: 0);
        // A tap without a drag puts the knife of that cell in use.
        Host.Tap(CellPoint(1));
        Host.Step();
        Assert.Equal("Second", Host.Get<Text>("Canvas/Shop/Upgrade/KnifeName").Value);
        Assert.NotNull(Host.Get<Image>("Canvas/Shop/Open/Icon").sprite);
        // The holder is told twice, in this order: knife 0 from the record at the start, then
        // knife 1 from the tap.
        Assert.Equal(new[] { 0, 1 }, Holder.Shown);
    }

    [Fact]
    public void Hiding_the_upgrade_panel_takes_it_and_its_overlay_away()
    {
        StartWith(coins: 500);
        Upgrade.Hide();
        Assert.False(Host.Find("Canvas/Shop/Upgrade").ActiveSelf);
        // The overlay lies below the panel, so it is checked through the hierarchy: switching the
        // parent off is enough to hide it.
        Assert.False(Host.Find("Canvas/Shop/Upgrade/Fade").ActiveInHierarchy);
    }
}
