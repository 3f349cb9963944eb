using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Engine.Hosting;

/// <summary>
/// Runs the real engine and game without a window, at a fixed frame time: load content, start at a build
/// index, step frames, find objects, press and release the pointer, read the log. <c>setup</c> adds what a
/// game brings to the runtime's options (its content assemblies and systems). Creating a host first resets
/// every static of those assemblies; disposing it removes the temporary data folder it made.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataDir;

    public HeadlessHost(string contentRoot, string? dataDir = null, float frameTime = 1f / 60f, int? seed = 12345, bool debugControls = true,
        Func<EngineOptions, EngineOptions>? setup = null)
    {
        if (dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "edgewise-test-" + Guid.NewGuid().ToString("N"));
            _ownedDataDir = dataDir;
        }
        Directory.CreateDirectory(dataDir);
        FrameTime = frameTime;
        var options = new EngineOptions
        {
            ContentRoot = contentRoot,
            DataPath = dataDir,
            RandomSeed = seed,
            DebugControls = debugControls,
            Platform = "headless",
            WallClock = () => WallClockTime,
        };
        if (setup != null) options = setup(options);
        StaticState.ResetAll([typeof(HeadlessHost).Assembly, .. options.ContentAssemblies]);
        Runtime = new EngineRuntime(options);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>What the game reads as the local date and time; fixed, so names stamped with it repeat.</summary>
    public DateTime WallClockTime { get; set; } = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
    public float FrameTime { get; set; }
    public string DataPath => Runtime.Options.DataPath;
    public IReadOnlyList<string> LogLines => Runtime.Log.Lines;
    public Scene Scene => Runtime.Scenes.ActiveScene;

    /// <summary>Loads build index <paramref name="buildIndex"/> at once (awake, not started); the next step starts it.</summary>
    public Scene Start(int buildIndex = 0) => Runtime.Scenes.LoadNow(buildIndex);

    /// <summary>Loads a scene file that is not in the build list.</summary>
    public Scene LoadSceneFile(string contentPath) => Runtime.Scenes.LoadFile(contentPath);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public SceneObject Find(string path) =>
        Runtime.Scenes.Find(path) ?? throw new InvalidOperationException($"no object at \"{path}\"");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"object \"{path}\" has no {typeof(T).Name}");

    public T FindComponent<T>(bool includeInactive = true) where T : class =>
        Runtime.Scenes.FindComponent<T>(includeInactive) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Runtime.Scenes.FindComponents(list, includeInactive);
        return list;
    }

    public void PointerDown(Vector2 screen) => Runtime.Input.PointerDown(screen);
    public void PointerMove(Vector2 screen) => Runtime.Input.PointerMove(screen);
    public void PointerUp(Vector2 screen) => Runtime.Input.PointerUp(screen);

    /// <summary>Press, one frame, release, one frame: a tap as the interface sees it.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    public Template LoadTemplate(string path) => Runtime.Content.Assets.Load<Template>(path);

    public void Dispose()
    {
        Runtime.Shutdown();
        if (_ownedDataDir != null)
        {
            try { Directory.Delete(_ownedDataDir, recursive: true); }
            catch (IOException) { }
        }
        if (EngineRuntime.HasCurrent && ReferenceEquals(EngineRuntime.Current, Runtime)) EngineRuntime.MakeCurrent(null);
    }
}
