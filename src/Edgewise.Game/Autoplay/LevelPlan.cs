namespace Edgewise.Game.Autoplay;

/// <summary>How the bot means to end a level it plays.</summary>
public enum LevelPlan
{
    /// <summary>Let go before each trap and run through the money zone.</summary>
    Win,

    /// <summary>Run into a trap: wait for a moment when holding on meets one (and wait out a fever, when traps give way).</summary>
    Lose,

    /// <summary>Start the run, then press the restart button partway.</summary>
    Restart,
}
