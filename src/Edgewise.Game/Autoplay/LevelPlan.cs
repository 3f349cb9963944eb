namespace Edgewise.Game.Autoplay;

/// <summary>How the bot means to end a level it plays.</summary>
public enum LevelPlan
{
    /// <summary>Let go before each trap and run through the money zone.</summary>
    Win,

    /// <summary>Hold on whatever stands in the way, so the first trap breaks the knife.</summary>
    Lose,

    /// <summary>Start the run, then press the restart button partway.</summary>
    Restart,
}
