using System.Numerics;

namespace Edgewise.Desktop.Input;

/// <summary>What the window saw this frame, read from raylib by the program and fed to <see cref="PointerFeed"/>.</summary>
public struct RawInput
{
    public Vector2 Mouse;
    public bool MousePressed;
    public bool MouseDown;
    public bool MouseReleased;
    public bool SpacePressed;
    public bool SpaceReleased;
}
