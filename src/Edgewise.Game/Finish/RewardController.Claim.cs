using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Finish;

public sealed partial class RewardController
{
    // Where the claim stands: 0 not claimed yet or done, 1 waiting to credit, 2 waiting to end the level. Counted by
    // the physics step rather than a routine's frame, so the coins are credited (and stored) at the same step at any
    // frame rate and a replay repeats it.
    private int _claimStage;
    private float _claimWait;

    /// <summary>Claims the reward shown: the icons fly, the coins are credited, and the level loads. Once only.</summary>
    public void Claim()
    {
        if (isClamed) return;
        isClamed = true;
        explosion?.Explose();
        _claimWait = claimDelayStart;
        _claimStage = 1;
    }

    protected override void FixedUpdate()
    {
        if (_claimStage == 0) return;
        _claimWait -= Time.FixedDeltaTime;
        // A little slack, so a delay that is a whole number of steps is not pushed one step on by rounding.
        if (_claimWait > 1e-4f) return;
        var level = LevelController.instance ?? throw new InvalidOperationException("RewardController: the level has no LevelController to credit the reward to");
        if (_claimStage == 1)
        {
            int coins = (int)currency;
            // A tutorial screen shows a negative amount when the player already holds more than the tutorial
            // reward. There is nothing to credit then, but the level must still end, or the player is stuck.
            if (coins >= 0) level.AddCurrency(coins);
            else Log.Info("Claim: nothing credited; the tutorial amount is " + coins);
            _claimWait = levelEndDelay;
            _claimStage = 2;
            return;
        }
        _claimStage = 0;
        if (isLose) level.LoseLevelRestart();
        else level.LevelEnd();
    }
}
