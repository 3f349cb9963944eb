/*
 * Carries one level's figures from the balance run to its table and its chart.
 */
namespace Edgewise.Content.Balance;

/// <summary>One level as the balance bot played it: what it earned, what things cost, how hard it was.</summary>
public sealed record LevelOutcome(
    int Level,
    int Scene,
    int Attempts,
    bool Won,
    float HoldSeconds,
    int Fevers,
    int BlocksCut,
    int CoinsEarned,
    int WinReward,
    int UpgradePrice,
    int KnifePrice,
    int SharpnessLevel,
    int KnifeTier,
    float Sharpness,
    float ToughestObstacle,
    int CoinsAfter)
{
    /// <summary>
    /// Column names in the order Csv writes its values; a new field has to go into both at the same
    /// place.
    /// </summary>
    public const string Header = "level,scene,attempts,won,hold_s,fevers,blocks_cut,coins_earned,win_reward,upgrade_price,knife_price,sharpness_level,knife_tier,sharpness,toughest_obstacle,coins_after";

    /// <summary>
    /// The invariant culture keeps a decimal point, as a decimal comma would split the column:
    /// 12.34 seconds is written 12.3, and a win as 1.
    /// </summary>
    public string Csv() => string.Join(",", Level, Scene, Attempts, Won ? 1 : 0, HoldSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
        Fevers, BlocksCut, CoinsEarned, WinReward, UpgradePrice, KnifePrice, SharpnessLevel, KnifeTier,
        Sharpness.ToString("0", System.Globalization.CultureInfo.InvariantCulture), ToughestObstacle.ToString("0", System.Globalization.CultureInfo.InvariantCulture), CoinsAfter);
}
