using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Services;

/// <summary>Facts about the running app for game code.</summary>
public static class Application
{
    /// <summary>The folder where progress and logs live.</summary>
    public static string PersistentDataPath => EngineRuntime.Current.Options.DataPath;

    public static string ContentRoot => EngineRuntime.Current.Options.ContentRoot;

    public static string Platform => EngineRuntime.Current.Options.Platform;

    /// <summary>The local date and time from the runtime's wall clock (never read directly, so tests fix it).</summary>
    public static DateTime LocalNow => EngineRuntime.Current.Options.WallClock();

#if DEBUG
    public static bool IsDebugBuild => true;
#else
    public static bool IsDebugBuild => false;
#endif

    /// <summary>Debug-only controls (test keys) work in a debug build or when the debug setting is on.</summary>
    public static bool DebugControls => IsDebugBuild || EngineRuntime.Current.Options.DebugControls;

    public static void Quit() => EngineRuntime.Current.QuitRequested = true;
}
