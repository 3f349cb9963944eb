/*
 * Checks the win reward formula, both with the settings file from the repository and with
 * hand-made settings that isolate its rounding, and checks that the other shipped shares are
 * usable values.
 */
using System.Text.Json;
using Edgewise.Game.Settings;
using Xunit;

namespace Edgewise.Game.Tests.Settings;

public sealed class FinishRewardTests
{
    /// <summary>
    /// Climbs from the test's output folder to the one holding Edgewise.slnx and reads the settings
    /// there. IncludeFields is needed for public fields, which the serializer skips by default.
    /// </summary>
    private static FinishReward Shipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "settings", "finish-reward.json");
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx")))
                return JsonSerializer.Deserialize<FinishReward>(File.ReadAllText(path), new JsonSerializerOptions { IncludeFields = true })!;
        }
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 110)]
    [InlineData(3, 120)] // 121 / 5 = 24.2, so 24 x 5
    [InlineData(4, 135)]
    [InlineData(5, 145)]
    public void The_shipped_win_reward_grows_by_a_tenth_a_level_in_steps_of_five(int level, int reward)
    {
        var shipped = Shipped();
        Assert.Equal(100f, shipped.startReward);
        Assert.Equal(1.1f, shipped.multiplier);
        // Level 4 gives 100 x 1.1^3 = 133.1, which is 26.62 fives, so 27 x 5 = 135.
        Assert.Equal(reward, shipped.GetReward(level));
    }

    [Theory]
    [InlineData(12.5f, 10)] // 2.5 goes to 2
    [InlineData(17.5f, 20)] // 3.5 goes to 4
    [InlineData(22.5f, 20)] // 4.5 goes to 4
    [InlineData(23f, 25)]
    public void Halfway_rewards_go_to_the_even_multiple_of_five(float start, int reward)
    {
        // A multiplier of 1 cancels the level's growth, so level 7 returns just the rounded start
        // value: 23 is 4.6 fives and becomes 25.
        var settings = new FinishReward { startReward = start, multiplier = 1f };
        Assert.Equal(reward, settings.GetReward(7));
    }

    [Fact]
    public void The_shipped_settings_set_every_share_a_run_pays()
    {
        var shipped = Shipped();
        Assert.InRange(shipped.loseMultiplayer, 0.01f, 1f);
        Assert.True(shipped.tutorialReward > 0f);
        Assert.True(shipped.finishMoneyRewardPerLevel > 0f);
    }
}
