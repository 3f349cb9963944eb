using Edgewise.Engine.Routines;
using Edgewise.Engine.Services;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Finish;

public sealed partial class RewardController
{
    /// <summary>Claims the reward shown: the icons fly, the coins are credited, and the level loads. Once only.</summary>
    public void Claim()
    {
        if (isClamed) return;
        isClamed = true;
        StartRoutine(ClaimSequence());
    }

    private IEnumerator<Wait?> ClaimSequence()
    {
        explosion?.Explose();
        yield return Wait.Seconds(claimDelayStart);
        var level = LevelController.instance ?? throw new InvalidOperationException("RewardController: the level has no LevelController to credit the reward to");
        int coins = (int)currency;
        // A tutorial screen shows a negative amount when the player already holds more than the tutorial
        // reward. There is nothing to credit then, but the level must still end, or the player is stuck.
        if (coins >= 0) level.AddCurrency(coins);
        else Log.Info("Claim: nothing credited; the tutorial amount is " + coins);
        yield return Wait.Seconds(levelEndDelay);
        if (isLose) level.LoseLevelRestart();
        else level.LevelEnd();
    }
}
