using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Haptics on a desktop: the selection tick is a short click from the speakers, where there are any, and a
/// brief rumble of the first gamepad, where one that rumbles is plugged in. The saved vibration setting
/// switches both. A tick asked for off the thread that made this (a load stage on a worker) waits for
/// <see cref="Flush"/> on the window's thread, which owns the sound device and the gamepads.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    private readonly Action? _click;
    private readonly Func<bool> _gamepadReady;
    private readonly Action _rumble;
    private readonly int _owner = Environment.CurrentManagedThreadId;
    private int _queued;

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

    /// <summary>Ticks asked for on a worker that wait for <see cref="Flush"/>.</summary>
    public int Queued => Volatile.Read(ref _queued);

    public void PlaySelection()
    {
        if (!Active) return;
        if (Environment.CurrentManagedThreadId != _owner)
        {
            Interlocked.Increment(ref _queued);
            return;
        }
        Tick();
    }

    /// <summary>Plays the ticks a worker asked for; call on the window's thread.</summary>
    public void Flush()
    {
        if (Environment.CurrentManagedThreadId != _owner) return;
        for (int n = Interlocked.Exchange(ref _queued, 0); n > 0; n--) Tick();
    }

    private void Tick()
    {
        _click?.Invoke();
        if (_gamepadReady()) _rumble();
    }

    public void SetActive(bool active) => Active = active;
}
