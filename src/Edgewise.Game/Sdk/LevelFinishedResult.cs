namespace Edgewise.Game.Sdk;

/// <summary>How a level ended, as the analytics report it.</summary>
public enum LevelFinishedResult
{
    win = 0,
    lose = 1,
    manual_restart = 2,
}
