using Edgewise.Engine.Services;

namespace Edgewise.Game.Sdk;

/// <summary>The SDK's logger: lines above the configured level are dropped, the rest go to the platform log.</summary>
public static class TavrelLogger
{
    /// <summary>Writes <paramref name="text"/> when the general setting's log level is at least <paramref name="level"/>.</summary>
    public static void LogMessage(string text, TavrelLogLevel level, T_LogType kind)
    {
        // Without settings only the lines that are always written get through.
        var configured = TavrelSettings.Instance?.GeneralSettings?.m_tavrelEventsLogLevel ?? TavrelLogLevel.Suppress;
        if (configured < level) return;
        switch (kind)
        {
            case T_LogType.Error: Log.Error(text); break;
            case T_LogType.Warning: Log.Warning(text); break;
            default: Log.Info(text); break;
        }
    }
}
