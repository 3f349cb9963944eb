using System.Globalization;

namespace Edgewise.Game.Platform;

/// <summary>
/// The publisher SDK's integration object as the game's level hooks reach it. The SDK registers it with
/// <see cref="AnalyticsService.Integration"/> while it lives, so the game reports levels without knowing the SDK.
/// </summary>
public interface ILevelAnalytics
{
    void RaiseLevelStartEvent(string level_id, bool measureFPS, string skin, string gameType);

    void RaiseLevelFinishedEvent(string level_id, LevelFinishedResult result, string reason, string enemy, string gameType);

    /// <summary>The result as the analytics write it ("win", "lose", "manual_restart").</summary>
    static string ResultName(LevelFinishedResult result) => result switch
    {
        LevelFinishedResult.win => "win",
        LevelFinishedResult.lose => "lose",
        LevelFinishedResult.manual_restart => "manual_restart",
        _ => ((int)result).ToString(CultureInfo.InvariantCulture),
    };
}
