/*
 * Checks a RewardController from the moment a result is shown to the level that loads after it.
 * Load saves the level and coins, starts the scene and returns the current controller. A test then
 * calls ShowWin or ShowLose, which sets the reward, and possibly Claim, which runs in timed
 * stages: icons fly, the coins are credited, and later the next scene loads. Tests step the host
 * between those stages, and compare scene objects to tell whether a load has happened.
 */
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Progress;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

/// <summary>The result screen over a bare level: its rewards, its claim and the level that loads after it.</summary>
public sealed class ResultScreenTests : ProgressTestBase
{
    public ResultScreenTests() : base("finish") { }

    /// <summary>
    /// Scene 1 is started whatever the saved level is, so the level affects rewards and texts but
    /// not the layout under test.
    /// </summary>
    private RewardController Load(int level, int coins)
    {
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        record.currency = coins;
        SaveLoadManager.SaveGeneralData(record);
        Host.Start(1);
        Host.Step();
        return RewardController.instance!;
    }

    /// <summary>
    /// Looked up on each use, so it belongs to the scene loaded at that moment.
    /// </summary>
    private SplineMover Mover => Host.Get<SplineMover>("Carrier");

    [Theory]
    // Level 2 wins 110; a loss pays half of it times the share of the track covered, to the nearest coin.
    [InlineData(45f, 25f)]   // 0.5 x 110 x 0.45 = 24.75
    [InlineData(0f, 0f)]     // broke at the start: nothing
    [InlineData(100f, 55f)]  // at the finish line: the whole share
    [InlineData(180f, 55f)]  // past it the progress stays at 1
    public void A_loss_pays_the_lose_share_of_the_win_reward_scaled_by_the_distance_covered(float distance, float expected)
    {
        var result = Load(level: 2, coins: 0);
        // The extra node at 200 gives the mover room to reach 180, while progress is still
        // measured against the finish line at 100.
        Host.Get<SplineHandler>("Track").spline.AddNode(new(0, 0, 200), new(0, 0, 201));
        Mover.SetDistancePosition(distance);

        result.ShowLose();

        Assert.True(result.isLose);
        Assert.Equal(expected, result.currency);
    }

    [Fact]
    public void A_loss_shows_its_heading_its_line_with_the_level_and_the_broken_picture_of_the_knife_in_use()
    {
        var result = Load(level: 5, coins: 0);

        result.ShowLose();

        Assert.True(result.hidablePanel.ActiveSelf);
        Assert.True(Host.Find("Result/Panel/Lose").ActiveSelf);
        Assert.False(Host.Find("Result/Panel/Win").ActiveSelf);
        Assert.Equal("Level 5 failed", result.normalLose!.Value);
        Assert.Equal("Level 5 failed", result.outlineLose!.Value);
        Assert.True(Host.Find("Result/Panel/LoseKnife").ActiveSelf);
        Assert.False(Host.Find("Result/Panel/KnifeArea").ActiveSelf);
        // The knife in use here is the first in the order, and its broken picture is compared by
        // reference.
        Assert.Same(result.knivesOrder.data[0].broken, result.brokenKnifeIcon!.sprite);
        Assert.NotNull(result.brokenKnifeIcon.sprite);
        Assert.True(result.animator!.GetTrigger(RewardController.OpenTrigger));
    }

    [Fact]
    public void The_reward_label_counts_up_from_zero_to_the_reward_rather_than_jumping()
    {
        var result = Load(level: 1, coins: 0);
        var label = Host.Get<Text>("Result/Panel/Reward");

        result.ShowWin();
        Host.Step();
        // One step into the count the label must lie strictly between zero and the reward of 100,
        // so neither a label left at zero nor one that jumps to the end passes. Invariant parsing
        // keeps the test independent of the machine's culture.
        float midway = float.Parse(label.Value, System.Globalization.CultureInfo.InvariantCulture);
        Host.StepSeconds(1f);

        Assert.InRange(midway, 1f, 99f);
        Assert.Equal("100", label.Value);
    }

    [Fact]
    public void Claiming_a_win_flies_the_icons_credits_after_the_delay_and_then_loads_the_next_level()
    {
        var result = Load(level: 1, coins: 30);
        result.ShowWin();
        Assert.Equal(100f, result.currency);
        // Kept to detect the load by identity, since a reloaded level has the same build index but
        // is a new scene object.
        var firstScene = Host.Scene;

        result.Claim();
        Host.Step();
        Assert.Equal(4, Host.FindComponents<UIExplosiveElement>(includeInactive: false).Count);
        Assert.Equal(30, SaveLoadManager.data.currency); // nothing before claimDelayStart

        // The credit and the level change are separate stages: by now the coins are 30 + 100, yet
        // the saved level is still 1 until the load.
        Host.StepSeconds(1.05f);
        Assert.Equal(130, SaveLoadManager.data.currency);
        Assert.Equal(1, SaveLoadManager.data.currentLevel);
        Assert.Same(firstScene, Host.Scene); // the load waits for levelEndDelay

        Host.StepSeconds(0.6f);
        Assert.NotSame(firstScene, Host.Scene);
        Assert.Equal(2, SaveLoadManager.data.currentLevel);
        Assert.Equal(2, Host.Scene.BuildIndex);
        Assert.Equal(130, ReadStrict(SavePath).currency);
        Assert.Equal(2, ReadStrict(SavePath).currentLevel);
    }

    [Fact]
    public void Claiming_a_loss_credits_its_share_and_loads_the_same_level_again()
    {
        var result = Load(level: 1, coins: 0);
        Mover.SetDistancePosition(50f);
        result.ShowLose();
        var firstScene = Host.Scene;

        result.Claim();
        Host.StepSeconds(2f);

        // A loss leaves the level number alone, so the build index is unchanged and only the new
        // scene object shows that a reload took place.
        Assert.NotSame(firstScene, Host.Scene);
        Assert.Equal(1, Host.Scene.BuildIndex);
        Assert.Equal(25, SaveLoadManager.data.currency); // 0.5 x 100 x 0.5
        Assert.Equal(1, SaveLoadManager.data.currentLevel);
    }

    [Fact]
    public void A_second_claim_during_or_after_the_sequence_credits_nothing_more()
    {
        var result = Load(level: 1, coins: 0);
        result.ShowWin();
        int credits = 0;
        LevelController.instance!.OnChangeCurrency.AddListener(() => credits++);

        // Claims are repeated right after the first, half a second later and again after about 1.2
        // seconds, when the credit has already been made. The listener counts credits, so a second
        // payment would show even if the total looked right.
        result.Claim();
        Host.Step();
        result.Claim();
        Assert.Equal(4, Host.FindComponents<UIExplosiveElement>(includeInactive: false).Count); // one burst only
        // This count includes inactive icons, so it gives the size of the whole pool, while the
        // one before it counts only the icons in flight.
        Assert.Equal(4, Host.FindComponents<UIExplosiveElement>().Count); // from the pool: nothing built
        Host.StepSeconds(0.5f);
        result.Claim();
        Host.StepSeconds(0.7f);
        result.Claim();

        Assert.Equal(1, credits);
        Assert.Equal(100, SaveLoadManager.data.currency);
        Assert.Empty(Host.FindComponents<UIExplosiveElement>(includeInactive: false)); // each icon goes when its flight ends
        Assert.Equal(4, Host.FindComponents<UIExplosiveElement>().Count); // back in the pool, none destroyed
    }

    [Fact]
    public void The_tutorial_win_leaves_the_player_holding_exactly_the_tutorial_reward()
    {
        var result = Load(level: 2, coins: 40);
        // The tag is set after the screen has woken, so the 40 coins are still there. The reward
        // is then the difference to 300: 300 - 40 = 260.
        result.SceneObject.Tag = RewardController.TutorialTag;

        result.ShowWin();
        Assert.Equal(260f, result.currency);
        result.Claim();
        Host.StepSeconds(2f);

        Assert.Equal(300, SaveLoadManager.data.currency);
        Assert.Equal(3, SaveLoadManager.data.currentLevel);
    }

    [Fact]
    public void A_tutorial_claim_worth_less_than_nothing_credits_nothing_and_still_ends_the_level()
    {
        var result = Load(level: 2, coins: 450);
        result.SceneObject.Tag = RewardController.TutorialTag;
        var firstScene = Host.Scene;

        result.ShowWin();
        // The same difference turns negative when the player has more than 300: 300 - 450 = -150.
        // The claim skips the credit, so the coins stay at 450, but the level still advances.
        Assert.Equal(-150f, result.currency);
        result.Claim();
        Host.StepSeconds(2f);

        Assert.NotSame(firstScene, Host.Scene);
        Assert.Equal(450, SaveLoadManager.data.currency);
        Assert.Equal(3, SaveLoadManager.data.currentLevel);
    }

    [Fact]
    public void A_tutorial_screen_zeroes_the_coins_in_memory_when_it_wakes_but_writes_nothing()
    {
        Load(level: 2, coins: 75);
        var panel = SceneObject.Create("TutorialPanel");
        var screen = SceneObject.Create("TutorialResult");
        // The screen stays inactive while its tag and panel are set, because activating it runs
        // the wake-up code, which depends on the tag.
        screen.SetActive(false);
        screen.Tag = RewardController.TutorialTag;
        var reward = screen.AddComponent<RewardController>();
        reward.hidablePanel = panel;

        screen.SetActive(true);

        Assert.Same(reward, RewardController.instance);
        Assert.Equal(0, SaveLoadManager.data.currency);
        // Only the record in memory is zeroed; the file keeps 75 until something saves.
        Assert.Equal(75, ReadStrict(SavePath).currency);
    }

    /// <summary>
    /// The counterpart without the tag: the same 75 coins survive the wake-up.
    /// </summary>
    [Fact]
    public void A_plain_screen_leaves_the_coins_alone_when_it_wakes()
    {
        Load(level: 2, coins: 75);
        Assert.Equal(75, SaveLoadManager.data.currency);
    }

    [Fact]
    public void Every_result_slides_the_restart_button_back_to_where_it_waits()
    {
        var result = Load(level: 1, coins: 0);
        var restart = Host.Get<RestartButton>("Canvas/Restart");
        restart.Open();
        // The button must have reached its open place first, otherwise ending at the closed one
        // would prove nothing.
        Host.StepSeconds(0.5f);
        Assert.Equal(restart.openPosition, restart.Transform.Position);

        result.ShowWin();
        Host.StepSeconds(0.5f);

        Assert.Equal(restart.closePosition, restart.Transform.Position);
    }
}
