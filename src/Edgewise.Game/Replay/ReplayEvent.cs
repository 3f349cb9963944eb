using System.Numerics;
using Edgewise.Engine.Input;

namespace Edgewise.Game.Replay;

/// <summary>A pointer event of a recorded run and the physics step it reached the game in, counted from the load of scene <see cref="Load"/>.</summary>
public readonly record struct ReplayEvent(int Load, int Step, PointerEventKind Kind, Vector2 Position);
