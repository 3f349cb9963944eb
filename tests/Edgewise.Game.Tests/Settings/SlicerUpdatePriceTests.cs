using Edgewise.Game.Settings;
using Xunit;

namespace Edgewise.Game.Tests.Settings;

public sealed class SlicerUpdatePriceTests
{
    [Theory]
    [InlineData(1, 100)] // a new player pays the start price
    [InlineData(2, 150)]
    [InlineData(3, 220)] // 22.5 tens: the half goes to the even 22, not up to 23
    [InlineData(4, 340)]
    [InlineData(5, 510)]
    public void Upgrade_prices_grow_by_the_multiplier_and_round_halves_to_even(int level, int price)
    {
        var prices = new SlicerUpdatePrice { startPrice = 100, multiplier = 1.5f, upgradeRoundingBase = 10 };
        Assert.Equal(price, prices.GetUpgradePrice(level));
    }

    [Theory]
    [InlineData(GrowType.multiplicative, 2f, new[] { 50, 100, 200, 400, 800 })]
    [InlineData(GrowType.additive, 25f, new[] { 50, 80, 100, 120, 150 })] // 7.5 tens is 8, 12.5 tens is 12
    [InlineData(GrowType.none, 25f, new[] { 50, 50, 50, 50, 50 })]
    [InlineData((GrowType)7, 25f, new[] { 50, 50, 50, 50, 50 })] // an unknown kind grows as none
    public void Knife_prices_grow_by_their_kind_after_each_knife_bought(GrowType kind, float factor, int[] prices)
    {
        var settings = new SlicerUpdatePrice { buyPrice = 50, buyFactor = factor, buyGrowType = kind, buyRoundingBase = 10 };
        for (int bought = 0; bought < prices.Length; bought++)
            Assert.Equal(prices[bought], settings.GetBuyPrice(bought));
    }
}
