using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Edgewise.Engine.Services;
using Raylib_cs;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// raylib's own messages go through the game's log (standard error and edgewise.log) instead of raylib's
/// printf to standard output, which would land ahead of the --report line.
/// </summary>
public static unsafe class RaylibLog
{
    private static LogHub? _target;
    // Messages from before the log exists (the window opens while the game is still being set up), oldest first.
    private static List<(int Level, string Text)>? _kept;
    // raylib calls back on whichever thread called it: the window's and the launch's worker (the sound output).
    private static readonly Lock Gate = new();

    /// <summary>
    /// Keeps raylib's messages from now on until <see cref="RouteTo"/> names the log, which then gets them first,
    /// in order: for a window that opens before the game's log exists.
    /// </summary>
    public static void Keep()
    {
        lock (Gate) _kept ??= new List<(int, string)>();
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Sends raylib's messages to <paramref name="log"/> from now on, the kept ones first. Any thread.</summary>
    public static void RouteTo(LogHub log)
    {
        bool keeping;
        lock (Gate)
        {
            keeping = _kept != null;
            if (_kept != null)
                foreach (var (level, text) in _kept) log.Write(LevelOf(level), "raylib: " + text);
            _kept = null;
            _target = log;
        }
        // Keep set the callback already; setting it again while the window's thread is inside raylib is not needed.
        if (!keeping) Raylib.SetTraceLogCallback(&OnMessage);
    }

    [StaticReset]
    internal static void ResetStatic()
    {
        lock (Gate)
        {
            _target = null;
            _kept = null;
        }
    }

    internal static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into native code: that would end the process on the spot.
        try
        {
            if (_target == null && _kept == null) return;
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            lock (Gate)
            {
                if (_target != null) _target.Write(LevelOf(level), "raylib: " + message);
                else _kept?.Add((level, message));
            }
        }
        catch (Exception)
        {
        }
    }
}
