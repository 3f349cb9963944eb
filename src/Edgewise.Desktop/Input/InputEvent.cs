using System.Numerics;

namespace Edgewise.Desktop.Input;

/// <summary>
/// One press or release as the window saw it: the mouse button or key (raylib's numbering), the shift-alt-ctrl
/// mods of the moment and where the pointer was, in window pixels.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, int Mods, Vector2 Position)
{
    public const int ModShift = 1;
    public const int ModControl = 2;
    public const int ModAlt = 4;

    public bool Alt => (Mods & ModAlt) != 0;
}
