using Edgewise.Game.Progress;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Knives;

/// <summary>
/// The shop's next prices for the saved record. They sit with the shop rather than on the price table, so the
/// tuning stays free of the player's progress.
/// </summary>
public static class SavedPrices
{
    /// <summary>The price of the next upgrade, for the saved sharpness level.</summary>
    public static int GetUpgradePrice(this SlicerUpdatePrice prices) => prices.GetUpgradePrice(SaveLoadManager.Current.slicerLevel);

    /// <summary>The price of the next knife, for the saved number of knives bought.</summary>
    public static int GetBuyPrice(this SlicerUpdatePrice prices) => prices.GetBuyPrice(SaveLoadManager.Current.purchasedKnives);
}
