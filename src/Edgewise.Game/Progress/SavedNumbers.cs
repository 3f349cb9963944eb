using System.Globalization;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Progress;

/// <summary>
/// The saved counts are 32-bit, and a count that wrapped would turn a rich player poor or send level 2147483647
/// to a negative level. They stop at the largest value instead, and the first time one does the log says so.
/// </summary>
public static class SavedNumbers
{
    private static bool _coinsCapped;
    private static bool _levelCapped;

    [StaticReset]
    internal static void ResetStatic()
    {
        _coinsCapped = false;
        _levelCapped = false;
    }

    /// <summary><paramref name="coins"/> plus <paramref name="change"/> (0 or more), held at <see cref="int.MaxValue"/>.</summary>
    public static int AddCoins(int coins, int change) => Add(coins, change, "coins", ref _coinsCapped);

    /// <summary>The level after <paramref name="level"/>, held at <see cref="int.MaxValue"/>.</summary>
    public static int NextLevel(int level) => Add(level, 1, "level", ref _levelCapped);

    private static int Add(int value, int change, string what, ref bool logged)
    {
        long sum = (long)value + change;
        if (sum <= int.MaxValue) return (int)sum;
        if (!logged)
        {
            logged = true;
            Log.Warning($"Saved progress: {what} {value.ToString(CultureInfo.InvariantCulture)} + {change.ToString(CultureInfo.InvariantCulture)} passes the largest number a save holds; it stays at {int.MaxValue.ToString(CultureInfo.InvariantCulture)}");
        }
        return int.MaxValue;
    }
}
