using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Services;

/// <summary>Facts about the running app for game code.</summary>
public static class Application
{
    /// <summary>The folder where progress and logs live.</summary>
    public static string PersistentDataPath => EngineRuntime.Current.Options.DataPath;

    public static string ContentRoot => EngineRuntime.Current.Options.ContentRoot;

    public static string Platform => EngineRuntime.Current.Options.Platform;

#if DEBUG
    public static bool IsDebugBuild => true;
#else
    public static bool IsDebugBuild => false;
#endif

    /// <summary>Debug-only controls (test keys) work in a debug build or when the debug setting is on.</summary>
    public static bool DebugControls => IsDebugBuild || EngineRuntime.Current.Options.DebugControls;

    public static void Quit() => EngineRuntime.Current.QuitRequested = true;
}
