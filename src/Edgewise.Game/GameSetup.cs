using Edgewise.Engine.Hosting;
using Edgewise.Game.Platform;

namespace Edgewise.Game;

/// <summary>
/// What the game adds to an engine runtime: the assembly its content names types from, and its own systems.
/// Every host builds its options through this.
/// </summary>
public static class GameSetup
{
    public static EngineOptions WithGame(this EngineOptions options) => options with
    {
        ContentAssemblies = [.. options.ContentAssemblies, typeof(GameSetup).Assembly],
        Systems = [.. options.Systems, () => new HapticsService(), () => new SoundService(), () => new AnalyticsService(), () => new SdkServices()],
    };
}
