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

    /// <summary>Sends raylib's messages to <paramref name="log"/> from now on; call before the window opens.</summary>
    public static void RouteTo(LogHub log)
    {
        _target = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [StaticReset]
    internal static void ResetStatic() => _target = null;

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
            var target = _target;
            if (target == null) return;
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            target.Write(LevelOf(level), "raylib: " + message);
        }
        catch (Exception)
        {
        }
    }
}
