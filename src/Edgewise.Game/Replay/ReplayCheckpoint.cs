namespace Edgewise.Game.Replay;

/// <summary>The state after step <see cref="Step"/> of scene load <see cref="Load"/>; a tape keeps one only where the state changed.</summary>
public readonly record struct ReplayCheckpoint(int Load, int Step, ReplayState State);
