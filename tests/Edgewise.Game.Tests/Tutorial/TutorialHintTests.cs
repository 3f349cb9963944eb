/*
 * Checks two hints that are shown once per saved game: one for reopening the shop after a
 * purchase, one for the first crossing of the finish line. Each has a flag in the saved record
 * that keeps it from coming back, so the tests look at the record as well as the banner. To prove
 * that no hint came, a test puts the text "marker" on the banner and checks that it is still there
 * after the trigger.
 */
using Edgewise.Game.Finish;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Tutorial;
using Edgewise.Engine.Interface;
using Xunit;

namespace Edgewise.Game.Tests.Tutorial;

public sealed class TutorialHintTests : TutorialTestBase
{
    /// <summary>
    /// Looked up on each use, so after a restart it finds the object of the scene that is loaded
    /// then.
    /// </summary>
    private TutorialAdditionalMessage Hints => Host.Get<TutorialAdditionalMessage>("Hints");

    /// <summary>
    /// The shop must be open on entry, because the first tap is on its close button. The waits give
    /// the panel time to slide before the next tap.
    /// </summary>
    private void CloseAndOpenTheShop()
    {
        Host.TapOn("Canvas/Shop/Close");
        Host.StepSeconds(0.6f);
        Host.TapOn("Canvas/Shop/Open");
        Host.StepSeconds(0.6f);
    }

    [Fact]
    public void Opening_the_shop_again_after_a_purchase_shows_its_hint_once_per_saved_game()
    {
        LoadLevel2();
        Buy();
        CloseAndOpenTheShop();
        Host.StepSeconds(1f);

        Assert.True(SaveLoadManager.data.secondOpenMerge);
        Assert.True(Stored(DataDir).secondOpenMerge);
        Assert.Equal("Merge two equal knives!", BannerText);
        Assert.True(Hints.isShowMessage);

        // Later openings, in this run or the next, bring nothing new.
        Host.StepSeconds(3f);
        Banner.ShowMessage("marker");
        Host.StepSeconds(1.5f);
        CloseAndOpenTheShop();
        Host.StepSeconds(1.5f);
        Assert.Equal("marker", BannerText);

        // Loading level 2 again resets the purchases but keeps the hint flags. The knife is bought
        // anew so that the purchase condition holds and the saved flag alone holds the hint back.
        Restart();
        LoadLevel2();
        Buy();
        Banner.ShowMessage("marker");
        Host.StepSeconds(1.5f);
        CloseAndOpenTheShop();
        Host.StepSeconds(1.5f);
        Assert.Equal("marker", BannerText);
        Assert.False(Hints.isShowMessage);
    }

    [Fact]
    public void Opening_the_shop_before_any_purchase_repeats_the_first_step_and_offers_no_hint()
    {
        LoadLevel2();
        CloseAndOpenTheShop();
        Host.StepSeconds(1f);
        Assert.Equal("Buy a knife", BannerText);
        // The flag must stay unset here, or the player would lose the hint that is due after the
        // first purchase.
        Assert.False(SaveLoadManager.data.secondOpenMerge);
    }

    [Fact]
    public void The_first_crossing_of_the_finish_line_shows_its_hint_once_and_it_goes_after_its_delay()
    {
        LoadLevel2();
        Host.StepSeconds(2f);
        var finish = FinishChecker.instance!;

        // The event is raised directly, so no run along the track is needed.
        finish.onCrossFinishLine.Invoke();
        Assert.True(Stored(DataDir).firstCrossFinishLine); // saved before it shows
        Host.StepSeconds(1f);
        Assert.Equal("Sharper knives cut further!", BannerText);
        Assert.False(Banner.isHide);

        // The wait is taken from the component's own delay, with half a second more for the banner
        // to slide out.
        Host.StepSeconds(Hints.messageDelay + 0.5f);
        Assert.True(Banner.isHide); // the delayed hide slid it out
        Assert.True(Hints.isShowMessage); // only an instant hide clears the flag

        Banner.ShowMessage("marker");
        Host.StepSeconds(1f);
        // The flag was saved at the first crossing, so this second one must leave the marker text
        // alone.
        finish.onCrossFinishLine.Invoke();
        Host.StepSeconds(1f);
        Assert.Equal("marker", BannerText);
    }

    [Fact]
    public void An_instant_hide_with_no_hint_shown_does_nothing_and_with_one_shown_hides_it()
    {
        LoadLevel2();
        Host.StepSeconds(1f);
        Assert.False(Banner.isHide); // the tour's message is up
        // No hint is up, so the call must not touch the banner, which at this point belongs to the
        // tour.
        Hints.InstantlyHideMessage();
        Host.StepSeconds(1f);
        Assert.False(Banner.isHide);

        Hints.TryShowFirstCrossFinishLineMessage();
        Host.StepSeconds(1f);
        Hints.InstantlyHideMessage();
        // The flag is cleared within the call itself; the banner is given a second before it is
        // checked.
        Assert.False(Hints.isShowMessage);
        Host.StepSeconds(1f);
        Assert.True(Banner.isHide);
    }

    [Fact]
    public void A_later_level_on_the_tutorial_scene_keeps_the_record_and_shows_no_tour()
    {
        var record = SaveLoadManager.data;
        (record.currentLevel, record.currency, record.slicerLevel) = (5, 777, 4);
        // Saved before the scene starts, so that it finds level 5 in the record. The scene is the
        // tutorial's, but the reset and the tour depend on the level: 777 coins and sharpness 4
        // must survive.
        SaveLoadManager.SaveGeneralData(record);
        Host.Start(2);
        Host.StepSeconds(1f);

        Assert.Equal(777, SaveLoadManager.data.currency);
        Assert.Equal(4, SaveLoadManager.data.slicerLevel);
        Assert.False(Shown("Canvas/Tutorial"));
        Assert.True(Shown("Canvas/HoldControl"));
        Host.TapOn("Canvas/Shop/Inventory/Buy");
        Host.Step(2);
        // The buy button still works as part of the shop, but with the tour switched off the press
        // must not be counted.
        Assert.Equal(0, Host.Get<Level2TutorialController>("Canvas/Tutorial").numberOfPurchasedKnives);
    }
}
