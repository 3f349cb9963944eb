namespace Edgewise.Game.Autoplay;

/// <summary>What one level played by <see cref="LevelBot"/> came to.</summary>
public readonly record struct LevelOutcome(
    LevelPlan Plan, int BuildIndex, bool Won, bool Lost, bool Restarted,
    int Bought, int Merged, int Upgraded, int Steps, float SimulatedSeconds);
