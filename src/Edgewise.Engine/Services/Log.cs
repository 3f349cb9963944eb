/*
 * Passes each line, with the level its method stands for, to the log of whichever runtime is
 * current at the call.
 */
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Services;

/// <summary>The platform log: one line per call.</summary>
public static class Log
{
    public static void Info(string line) => EngineRuntime.Current.Log.Write(LogLevel.Info, line);
    public static void Warning(string line) => EngineRuntime.Current.Log.Write(LogLevel.Warning, line);
    public static void Error(string line) => EngineRuntime.Current.Log.Write(LogLevel.Error, line);
}
