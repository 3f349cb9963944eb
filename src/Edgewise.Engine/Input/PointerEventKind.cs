/*
 * Labels queued pointer events: Down sets InputState.PointerHeld, Up clears it, Move keeps it.
 */
namespace Edgewise.Engine.Input;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
}
