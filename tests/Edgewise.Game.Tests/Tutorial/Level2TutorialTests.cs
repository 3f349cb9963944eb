/*
 * Plays the level 2 tutorial through the host. Loading the level resets part of the saved record,
 * then a tour leads the player through two purchases, a merge and an upgrade. The helpers of
 * TutorialTestBase load the level and press the buttons; the tests then compare the record in
 * memory, the one on disk and what the canvas shows. A record a test wants to start from must be
 * saved before the load, since the load does the reset. Banner texts are read about a second after
 * an action, to give the message time to change.
 */
using Edgewise.Engine.Interface;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Tutorial;
using Xunit;

namespace Edgewise.Game.Tests.Tutorial;

public sealed class Level2TutorialTests : TutorialTestBase
{
    /// <summary>
    /// The rows differ in knife, vibration and the two hint flags, so a reset that touched one of
    /// the kept fields would show. The second row has one hint seen and the other not, which also
    /// catches the two being mixed up.
    /// </summary>
    public static TheoryData<string, int, int, int, int[], int, int, bool, bool, bool> Records => new()
    {
        // why, coins, sharpness, bought, inventory, level, knife in use, vibration, hint 1, hint 2
        { "a new player", 0, 1, 0, [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1], 2, 0, true, false, false },
        { "a rich player with knives and upgrades", 5000, 7, 9, [3, 2, -1, 4, -1, -1, 0, -1, -1, 1], 2, 4, false, true, false },
        { "a player back on level 2 who saw both hints", 12, 3, 2, [0, 0, -1, -1, -1, -1, -1, -1, -1, -1], 2, 1, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Loading_level_2_resets_coins_sharpness_and_knives_and_keeps_the_rest(string why, int coins, int sharpness, int bought, int[] cells,
        int level, int knife, bool vibration, bool hint1, bool hint2)
    {
        var record = SaveLoadManager.data;
        (record.currency, record.slicerLevel, record.purchasedKnives, record.inventory) = (coins, sharpness, bought, cells);
        (record.currentLevel, record.currentKnifeTier, record.vibration) = (level, knife, vibration);
        (record.secondOpenMerge, record.firstCrossFinishLine) = (hint1, hint2);
        SaveLoadManager.SaveGeneralData(record);

        LoadLevel2();

        // Both copies are checked because the reset must be written to disk as well; otherwise the
        // old coins and knives would return with the next start.
        foreach (var after in new[] { SaveLoadManager.data, Stored(DataDir) })
        {
            // The case's name is passed as the failure message, so a failing row can be told
            // apart.
            Assert.True(after.currency == 300, why); // the truncated tutorial reward
            Assert.Equal(1, after.slicerLevel);
            Assert.Equal(0, after.purchasedKnives);
            // Minus one marks an empty cell, so ten of them mean an inventory without knives.
            Assert.Equal(Enumerable.Repeat(-1, 10), after.inventory);
            Assert.Equal(level, after.currentLevel);
            Assert.Equal(knife, after.currentKnifeTier);
            Assert.Equal(vibration, after.vibration);
            Assert.Equal(hint1, after.secondOpenMerge);
            Assert.Equal(hint2, after.firstCrossFinishLine);
        }
        Assert.Empty(Inventory.GetKnives());
    }

    [Fact]
    public void A_restart_of_level_2_resets_again_and_the_tour_starts_over()
    {
        LoadLevel2();
        Buy();
        Assert.Equal(1, Tour.numberOfPurchasedKnives);
        // The first knife costs 50 of the 300 coins.
        Assert.Equal(250, SaveLoadManager.data.currency);

        // The same scene is loaded again in the running game. The purchase above left 250 coins
        // and a count of one, so both the record and the tour have something to put back.
        Host.Runtime.Scenes.LoadNow(2);
        Host.StepSeconds(1f);

        Assert.Equal(0, Tour.numberOfPurchasedKnives);
        Assert.Equal(300, SaveLoadManager.data.currency);
        Assert.Equal(0, SaveLoadManager.data.purchasedKnives);
    }

    [Fact]
    public void A_new_player_is_walked_through_buying_two_knives_merging_them_and_an_upgrade()
    {
        LoadLevel2();
        // The shop opened by itself (300 coins buy a knife): step 1, with the hold control out of the way.
        Assert.Equal("Buy a knife", BannerText);
        Assert.True(Shown("Canvas/Tutorial/ShieldBottom"));
        Assert.True(Shown("Canvas/Tutorial/BuyFinger"));
        Assert.False(Shown("Canvas/HoldControl"));
        Assert.False(Shown("Canvas/HoldHint"));

        Buy();
        Host.StepSeconds(1f);
        Assert.Equal("Buy one more knife", BannerText);
        Assert.Equal(1, Tour.numberOfPurchasedKnives);

        // The second purchase moves the tour to the merge step. Fingers and shields are checked
        // right after it, while the banner gets its second to change.
        Buy();
        Assert.Equal(2, Tour.numberOfPurchasedKnives);
        Assert.False(Shown("Canvas/Tutorial/BuyFinger"));
        Assert.True(Shown("Canvas/Tutorial/ShieldMiddle"));
        Assert.Equal(2, Inventory.GetKnives().Count);
        Host.StepSeconds(1f);
        Assert.Equal("Drag a knife onto its twin", BannerText);
        Assert.True(Shown("Canvas/Tutorial/MergeFinger"));

        MergeTheTwoKnives();
        Assert.Single(Inventory.GetKnives());
        // A bought knife is stored as 0 and an empty cell as -1, so the highest value in the
        // inventory is the merged knife.
        Assert.Equal(1, SaveLoadManager.data.inventory.Max()); // the merged knife is one tier up
        Assert.False(Shown("Canvas/Tutorial/MergeFinger"));
        Assert.True(Shown("Canvas/Tutorial/UpgradeFinger"));
        Assert.False(Shown("Canvas/Tutorial/ShieldBottom"));
        Assert.True(Shown("Canvas/Tutorial/ShieldTop"));
        Host.StepSeconds(1f);
        Assert.Equal("Now upgrade your sharpness", BannerText);

        Host.TapOn("Canvas/Shop/Upgrade/Button");
        Host.StepSeconds(1f);
        Assert.Equal(2, SaveLoadManager.data.slicerLevel);
        // The second knife costs 80, more than the first, and the upgrade 100, which leaves 70
        // coins.
        Assert.Equal(300 - 50 - 80 - 100, SaveLoadManager.data.currency);
        Assert.False(Shown("Canvas/Tutorial/UpgradeFinger"));
        Assert.False(Shown("Canvas/Tutorial/OpenFinger"));
        Assert.False(Shown("Canvas/Tutorial/ShieldTop"));
        Assert.False(Shown("Canvas/Tutorial/ShieldMiddle"));
        // The end of the tour gives back the hold control and its hint, which were hidden since
        // the first step.
        Assert.True(Shown("Canvas/HoldControl"));
        Assert.True(Shown("Canvas/HoldHint"));
        Assert.True(Banner.isHide);
        var shop = Host.Get<SlidablePanel>("Canvas/Shop");
        // The panel is compared with its open position; any other place counts as having slid
        // away.
        Assert.NotEqual(shop.startInventoryPanelPosition, shop.inventoryPanel.Transform.Position); // slid shut
    }

    [Fact]
    public void A_third_buy_press_changes_nothing_in_the_tour()
    {
        LoadLevel2();
        Buy();
        Buy();
        Host.StepSeconds(1f);
        var finger = Host.Get<MergeSpineController>("Canvas/Tutorial/MergeFinger");
        var first = finger.firstTarget;

        // The tour's handler is called directly, not through the shop's button, so this press buys
        // nothing and just the tour's reaction is tested.
        Tour.OnBuyButtonClick();
        Host.StepSeconds(1f);

        Assert.Equal(2, Tour.numberOfPurchasedKnives);
        // The counter stops at two and the finger keeps its target, so a late press cannot restart
        // the merge hint on another knife.
        Assert.Same(first, finger.firstTarget);
        Assert.Equal("Drag a knife onto its twin", BannerText);
    }

    [Fact]
    public void A_buy_press_the_shop_turned_down_still_moves_the_tour_on()
    {
        LoadLevel2();
        var record = SaveLoadManager.data;
        // Ten coins are less than the 50 the first knife costs.
        record.currency = 10;
        SaveLoadManager.SaveGeneralData(record);

        Tour.OnBuyButtonClick();
        // The tour counts presses, not purchases: the count rises to one although the inventory
        // stays empty.
        Assert.Equal(1, Tour.numberOfPurchasedKnives);
        Assert.Empty(Inventory.GetKnives());
    }
}
