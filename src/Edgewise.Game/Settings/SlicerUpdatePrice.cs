using Edgewise.Engine.Content;

namespace Edgewise.Game.Settings;

/// <summary>
/// The two prices of the shop: sharpness upgrades and knives. Every price is a multiple of its base. Tuning
/// only: the prices for the saved record come from <c>SavedPrices</c> in the shop.
/// </summary>
public sealed class SlicerUpdatePrice : IContentLoaded
{
    /// <summary>Coins for the upgrade bought at sharpness level 1.</summary>
    public float startPrice;

    /// <summary>Growth of the upgrade price per sharpness level.</summary>
    public float multiplier;

    /// <summary>Coins for the first knife.</summary>
    public float buyPrice;

    /// <summary>Growth of the knife price per knife already bought: a factor or an addend, by <see cref="buyGrowType"/>.</summary>
    public float buyFactor;

    public GrowType buyGrowType;

    public int upgradeRoundingBase = 1;
    public int buyRoundingBase = 1;

    // A base of 0 would make every price of its kind 0 or nonsense; the shop would give things away.
    void IContentLoaded.OnContentLoaded()
    {
        if (upgradeRoundingBase < 1) throw new ContentProblem($"upgradeRoundingBase is {upgradeRoundingBase}; prices are multiples of it, so it must be at least 1");
        if (buyRoundingBase < 1) throw new ContentProblem($"buyRoundingBase is {buyRoundingBase}; prices are multiples of it, so it must be at least 1");
    }

    /// <summary>The price of the upgrade bought at sharpness level <paramref name="lvl"/>.</summary>
    public int GetUpgradePrice(int lvl)
    {
        float x = startPrice * MathF.Pow(multiplier, lvl - 1);
        return RoundTo(x, upgradeRoundingBase);
    }

    /// <summary>The price of a knife when <paramref name="curNumber"/> knives were bought before it.</summary>
    public int GetBuyPrice(int curNumber)
    {
        float p = buyPrice;
        switch (buyGrowType)
        {
            case GrowType.additive: p += buyFactor * curNumber; break;
            case GrowType.multiplicative: p *= MathF.Pow(buyFactor, curNumber); break;
        }
        return RoundTo(p, buyRoundingBase);
    }

    // Halves go to the even neighbour: 22.5 tens is 22 tens.
    private static int RoundTo(float value, int roundingBase) =>
        (int)MathF.Round(value / roundingBase, MidpointRounding.ToEven) * roundingBase;
}
