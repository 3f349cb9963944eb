namespace Edgewise.Desktop.Loop;

/// <summary>
/// Turns the window's focus flag into pause and resume. Only a real loss counts: a window that never had
/// focus (a bare X server without a window manager never gives it) keeps running.
/// </summary>
public sealed class FocusWatch
{
    private bool _hadFocus;
    private bool _paused;

    /// <summary>Feeds this frame's focus; returns true when the paused state changed, with the new state in <see cref="Paused"/>.</summary>
    public bool Update(bool focused)
    {
        if (focused)
        {
            _hadFocus = true;
            if (!_paused) return false;
            _paused = false;
            return true;
        }
        if (!_hadFocus || _paused) return false;
        _paused = true;
        return true;
    }

    public bool Paused => _paused;
}
