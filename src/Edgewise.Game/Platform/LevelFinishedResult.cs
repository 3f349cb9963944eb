namespace Edgewise.Game.Platform;

/// <summary>How a level ended, as the analytics report it.</summary>
public enum LevelFinishedResult
{
    win = 0,
    lose = 1,
    manual_restart = 2,
}
