namespace Edgewise.Game.Settings;

/// <summary>Every coin reward of a run is computed from these values.</summary>
public sealed class FinishReward
{
    /// <summary>Base win reward, in coins, for level 1.</summary>
    public float startReward;

    /// <summary>Factor by which the win reward grows from one level to the next.</summary>
    public float multiplier;

    /// <summary>Share of the win reward a lost run pays, before it is scaled by the distance covered.</summary>
    public float loseMultiplayer;

    /// <summary>Coins the tutorial's win brings the player up to.</summary>
    public float tutorialReward;

    /// <summary>Coins one money block pays per level number.</summary>
    public float finishMoneyRewardPerLevel;

    /// <summary>The win reward for level <paramref name="lvl"/>, always a multiple of 5 (halves round to even).</summary>
    public int GetReward(int lvl)
    {
        float x = startReward * MathF.Pow(multiplier, lvl - 1);
        return (int)MathF.Round(x / 5f, MidpointRounding.ToEven) * 5;
    }
}
