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
    public static void LevelStart()
    {
        var sdk = Integration();
        if (sdk == null) return;
        var level = CurrentLevel();
        sdk.RaiseLevelStartEvent(level, true, "", "");
        Log.Info("Level start: " + level);
    }

    public static void LevelWin() => LevelFinished(LevelFinishedResult.win);

    public static void LevelLose() => LevelFinished(LevelFinishedResult.lose);

    public static void LevelRestart() => LevelFinished(LevelFinishedResult.manual_restart);

    private static void LevelFinished(LevelFinishedResult result)
    {
        var sdk = Integration();
        if (sdk == null) return;
        var level = CurrentLevel();
        sdk.RaiseLevelFinishedEvent(level, result, "", "", "");
        Log.Info("Level end: " + level + " Result: " + ILevelAnalytics.ResultName(result));
    }

    private static ILevelAnalytics? Integration() =>
        EngineRuntime.HasCurrent ? EngineRuntime.Current.FindSystem<AnalyticsService>()?.Integration : null;

    private static string CurrentLevel() => SaveLoadManager.data.currentLevel.ToString(CultureInfo.InvariantCulture);
}
