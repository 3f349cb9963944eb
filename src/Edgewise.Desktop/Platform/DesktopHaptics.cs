using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Haptics on a desktop: the selection tick is a short click from the speakers, where there are any, and a
/// brief rumble of the first gamepad, where one that rumbles is plugged in. The saved vibration setting
/// switches both.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    private readonly Action? _click;
    private readonly Func<bool> _gamepadReady;
    private readonly Action _rumble;

    /// <param name="click">Plays the tick sound; null when the machine has no sound output.</param>
    /// <param name="gamepadReady">True while a gamepad is plugged in.</param>
    /// <param name="rumble">A short rumble of that gamepad; one that cannot rumble ignores it.</param>
    public DesktopHaptics(Action? click, Func<bool> gamepadReady, Action rumble)
    {
        _click = click;
        _gamepadReady = gamepadReady;
        _rumble = rumble;
    }

    public bool Active { get; private set; } = true;

    public void PlaySelection()
    {
        if (!Active) return;
        _click?.Invoke();
        if (_gamepadReady()) _rumble();
    }

    public void SetActive(bool active) => Active = active;
}
