using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Edgewise.Engine.Services;
using Raylib_cs;

namespace Edgewise.Desktop.Input;

/// <summary>
/// Puts every mouse-button and key event of the window into an <see cref="InputQueue"/> as it happens. raylib
/// keeps only where each button is at each frame, which loses a press and release that fall inside one frame;
/// its window library does call back per event, so we ask that library (bundled inside libraylib, unexported)
/// for its callbacks, found through the library's symbol table, and pass each event on to raylib's own
/// callback after recording it. When any of that cannot be found the hook stays off and the program reads
/// raylib's per-frame state as before.
/// </summary>
public static unsafe class NativeInputHook
{
    private static InputQueue? _queue;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _raylibKey;

    public static bool Installed => _queue != null;

    [StaticReset]
    internal static void ResetStatic()
    {
        _queue = null;
        _raylibMouse = null;
        _raylibKey = null;
    }

    /// <summary>
    /// Where the window library's callback setters sit in the loaded libraylib, read from its symbol table, or
    /// why they cannot be found. Needs libraylib loaded (any raylib call loads it), not the window, so a worker
    /// can read it while the window opens.
    /// </summary>
    public readonly record struct Targets(IntPtr SetMouse, IntPtr SetKey, string? Problem);

    /// <summary>Finds the callback setters; see <see cref="Targets"/>. Safe on any thread.</summary>
    public static Targets Locate()
    {
        try
        {
            var (path, loadBase) = FindLoaded("libraylib");
            if (path == null) return new(IntPtr.Zero, IntPtr.Zero, "libraylib is not among the loaded libraries");
            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), new[] { "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "InitWindow" });
            if (symbols == null
                || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setMouse)
                || !symbols.TryGetValue("glfwSetKeyCallback", out var setKey)
                || !symbols.TryGetValue("InitWindow", out var initWindow))
                return new(IntPtr.Zero, IntPtr.Zero, "libraylib's symbol table does not name the window library's callbacks");
            // The exported function must sit where the table says, or the other addresses are not to be trusted.
            if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var exported)
                || (ulong)exported != loadBase + initWindow)
                return new(IntPtr.Zero, IntPtr.Zero, "libraylib's symbol table does not match the loaded library");
            return new((IntPtr)(loadBase + setMouse), (IntPtr)(loadBase + setKey), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            return new(IntPtr.Zero, IntPtr.Zero, e.Message);
        }
    }

    /// <summary>Installs the hook on the open window; returns null when it is on, else why it is not.</summary>
    public static string? Install(InputQueue queue) => Install(queue, Locate());

    /// <summary>Installs the hook on the open window at the setters <paramref name="targets"/> found.</summary>
    public static string? Install(InputQueue queue, Targets targets)
    {
        if (targets.Problem != null) return targets.Problem;
        if (targets.SetMouse == IntPtr.Zero || targets.SetKey == IntPtr.Zero) return "the window library's callbacks were not looked up";
        var window = Raylib.GetWindowHandle();
        if (window == null) return "no window";

        _queue = queue;
        var setMouseFn = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)targets.SetMouse;
        var setKeyFn = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, IntPtr>)targets.SetKey;
        _raylibMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setMouseFn((IntPtr)window, &OnMouseButton);
        _raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKeyFn((IntPtr)window, &OnKey);
        return null;
    }

    // The loaded file whose name holds <paramref name="name"/>, and the address its first mapping starts at.
    private static (string? Path, ulong Base) FindLoaded(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].Contains(name, StringComparison.Ordinal)) continue;
            if (ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0) continue;
            var start = ulong.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (parts[5].Trim(), start);
        }
        return (null, 0);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // raylib first, so its pointer position and button state are those of this event when we read them.
        if (_raylibMouse != null) _raylibMouse(window, button, action, mods);
        // Nothing may be thrown back into native code.
        try
        {
            if (action == 2) return;
            _queue?.Push(new InputEvent(action == 1 ? InputEventKind.MouseDown : InputEventKind.MouseUp, button, mods, Raylib.GetMousePosition()));
        }
        catch (Exception)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
        try
        {
            // Auto-repeat is not a new press.
            if (action == 2) return;
            _queue?.Push(new InputEvent(action == 1 ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, mods, Raylib.GetMousePosition()));
        }
        catch (Exception)
        {
        }
    }
}
