/*
 * Checks what RewardController does when a run is won. Each test loads a run, writes the level and
 * coins into the saved data, adjusts the controller, and calls ShowWin. The payout, the win text
 * and the panel objects are then read back. The order matters, because ShowWin works from whatever
 * the save and the controller hold at that moment.
 */
using Edgewise.Engine.Interface;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>The win the knife hands to the result screen when it comes to rest in the money zone.</summary>
public sealed class WinScreenTests : RunTestBase
{
    /// <summary>
    /// Changes the shared save record in place and stores it, so it is called after LoadRun and
    /// before ShowWin.
    /// </summary>
    private static void Saved(int level, int coins)
    {
        var data = SaveLoadManager.data;
        data.currentLevel = level;
        data.currency = coins;
        SaveLoadManager.SaveGeneralData(data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_opens_the_screen_names_the_level_in_both_win_lines_and_shows_the_card_area_only_behind_a_level_gate(bool gated)
    {
        LoadRun();
        Saved(level: 3, coins: 0);
        var result = RewardController.instance!;
        result.knivesOrder.haveMaxLevel = gated;
        var card = Host.Find("Result/Panel/KnifeCard");
        var fade = Host.Find("Result/Panel/Fade");

        result.ShowWin();

        Assert.Equal(120f, result.currency); // 100 x 1.1^2 = 121, to the nearest 5
        Assert.True(result.hidablePanel.ActiveSelf);
        Assert.Equal("Level 3 passed", result.normalWin!.Value);
        Assert.Equal("Level 3 passed", result.outlineWin!.Value);
        Assert.Equal(gated, card.ActiveSelf);
        Assert.Equal(gated, fade.ActiveSelf);
        Assert.True(result.animator!.GetTrigger(RewardController.OpenTrigger));
        // The trigger is read before this step, and the open state only after a frame has run.
        Host.Step();
        Assert.True(result.animator.IsInState("Open"));
    }

    [Fact]
    public void A_tutorial_screen_tops_the_coins_up_to_the_tutorial_reward()
    {
        LoadRun();
        Saved(level: 2, coins: 40);
        var result = RewardController.instance!;
        // Level 2 pays 110 by the shipped formula, so the 260 below shows that the tag selects the
        // tutorial reward.
        result.SceneObject.Tag = RewardController.TutorialTag;

        result.ShowWin();

        Assert.Equal(260f, result.currency); // tutorialReward 300 less the 40 held
        Assert.False(result.isLose);
        Assert.True(result.hidablePanel.ActiveSelf);
        Assert.Equal("Level 2 passed", Host.Get<Text>("Result/Panel/Win").Value);
    }
}
