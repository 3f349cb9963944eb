namespace Edgewise.Desktop.Input;

/// <summary>What happened in one window input event.</summary>
public enum InputEventKind : byte
{
    MouseDown,
    MouseUp,
    KeyDown,
    KeyUp,
}
