using System.Runtime.InteropServices;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. raylib's window library crashes the process (no error, a segfault)
/// when it cannot reach a display, so the program asks first: on Linux raylib talks X11 only, so DISPLAY must
/// be set and the X server must answer, which is what opening and closing a connection to it checks.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be opened, else the one line that says why not.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!OperatingSystem.IsLinux()) return null;
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "no display to open a window on: only WAYLAND_DISPLAY is set, and the game needs an X display (DISPLAY; XWayland provides one)";
        }
        if (!OperatingSystem.IsLinux()) return null;
        return CanConnect(display) ? null : $"no display to open a window on: the X display \"{display}\" does not answer";
    }

    private static bool CanConnect(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 raylib cannot open a window either.
            return false;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
