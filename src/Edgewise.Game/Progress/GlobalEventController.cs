using System.Globalization;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Services;
using Edgewise.Game.Platform;

namespace Edgewise.Game.Progress;

/// <summary>
/// The game's level hooks into the publisher's analytics. Each reports the saved level as it is when the
/// hook runs, and does nothing at all (not even the log line) while the SDK's integration object is absent.
/// The integration is reached through the platform's analytics service, where the SDK registers it.
/// </summary>
public static class GlobalEventController
{
    // The level's id and log lines, made when a level loads (Prepare) rather than when the player first presses
    // or the result comes: both happen in play, which builds no strings. Made again for another level number.
    private static LevelLines? _lines;

    [StaticReset]
    private static void ResetStatics() => _lines = null;

    /// <summary>Makes the strings the hooks report for <paramref name="level"/> ahead of play.</summary>
    public static void Prepare(int level) => LinesFor(level);

    public static void LevelStart()
    {
        var sdk = Integration();
        if (sdk == null) return;
        var lines = LinesFor(SaveLoadManager.Current.currentLevel);
        sdk.RaiseLevelStartEvent(lines.Id, true, "", "");
        Log.Info(lines.Start);
    }

    public static void LevelWin() => LevelFinished(LevelFinishedResult.win);

    public static void LevelLose() => LevelFinished(LevelFinishedResult.lose);

    public static void LevelRestart() => LevelFinished(LevelFinishedResult.manual_restart);

    private static void LevelFinished(LevelFinishedResult result)
    {
        var sdk = Integration();
        if (sdk == null) return;
        var lines = LinesFor(SaveLoadManager.Current.currentLevel);
        sdk.RaiseLevelFinishedEvent(lines.Id, result, "", "", "");
        Log.Info(lines.End(result));
    }

    private static ILevelAnalytics? Integration() =>
        EngineRuntime.HasCurrent ? EngineRuntime.Current.FindSystem<AnalyticsService>()?.Integration : null;

    private static LevelLines LinesFor(int level)
    {
        var lines = _lines;
        if (lines == null || lines.Level != level) _lines = lines = new LevelLines(level);
        return lines;
    }

    private sealed class LevelLines
    {
        public readonly int Level;
        public readonly string Id;
        public readonly string Start;
        private readonly string[] _ends;

        public LevelLines(int level)
        {
            Level = level;
            Id = level.ToString(CultureInfo.InvariantCulture);
            Start = "Level start: " + Id;
            _ends = new string[3];
            for (int i = 0; i < _ends.Length; i++) _ends[i] = EndLine((LevelFinishedResult)i);
        }

        public string End(LevelFinishedResult result)
        {
            int i = (int)result;
            return i >= 0 && i < _ends.Length ? _ends[i] : EndLine(result);
        }

        private string EndLine(LevelFinishedResult result) => "Level end: " + Id + " Result: " + ILevelAnalytics.ResultName(result);
    }
}
