namespace Edgewise.Game.Replay;

/// <summary>One scene a recorded run passed through: its build index and the physics steps it ran.</summary>
public readonly record struct ReplayScene(int BuildIndex, int Steps);
