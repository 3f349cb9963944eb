using Edgewise.Engine.Content;
using Edgewise.Engine.Input;
using Edgewise.Engine.Routines;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;

namespace Edgewise.Engine.Hosting;

/// <summary>
/// One running game: its clock, scenes, components, routines, systems and services. Hosts (the window,
/// the test host, the benchmark) create one, make it current and call <see cref="Step"/> once per frame.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? _current;
    private readonly List<EngineSystem> _systems = new();

    public EngineRuntime(EngineOptions options)
    {
        Options = options;
        Clock = new GameClock();
        Log = new LogHub();
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        Input = new InputState();
        Routines = new RoutineRunner(Clock);
        Lifecycle = new Lifecycle(this);
        Content = new ContentLoader(this, options.ContentRoot);
        Pools = new ObjectPools();
        _current = this;
        Scenes = new SceneSet(this);
    }

    /// <summary>The runtime that game code talks to through the static facades.</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("no engine runtime is running");

    public static bool HasCurrent => _current != null;

    public static void MakeCurrent(EngineRuntime runtime) => _current = runtime;

    [StaticReset]
    internal static void ResetCurrent() => _current = null;

    public EngineOptions Options { get; }
    public GameClock Clock { get; }
    public LogHub Log { get; }
    public Random Random { get; internal set; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    internal Lifecycle Lifecycle { get; }
    public ContentLoader Content { get; }
    public ObjectPools Pools { get; }
    public SceneSet Scenes { get; }
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Draws the frame; called between <c>LateUpdate</c> and the end-of-frame routines.</summary>
    public Action? Render { get; set; }

    public bool Paused { get; private set; }
    public bool QuitRequested { get; internal set; }
    public int StepsThisFrame { get; private set; }

    /// <summary>The system of type <typeparamref name="T"/>, created and added on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var created = new T { Runtime = this };
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > created.Order) at--;
        _systems.Insert(at, created);
        return created;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds: start pass, input, physics
    /// steps, Update, routines, systems, LateUpdate, render, end-of-frame routines, destruction, scene load.
    /// </summary>
    public void Step(float unscaledDeltaSeconds)
    {
        _current = this;
        if (Paused) return;
        Clock.BeginFrame(unscaledDeltaSeconds);
        Input.BeginFrame();
        Lifecycle.RunStartPasses();
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();

        int steps = Clock.PendingSteps;
        StepsThisFrame = steps;
        float fixedDt = Clock.FixedDeltaTime;
        for (int s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            Clock.AdvanceFixed();
            try
            {
                Lifecycle.RunFixedUpdate();
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(fixedDt);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
        Clock.EndPhysics();

        float dt = Clock.FrameDeltaTime;
        Lifecycle.RunUpdate();
        Routines.RunFramePass();
        for (int i = 0; i < _systems.Count; i++) _systems[i].FrameStep(dt);
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < _systems.Count; i++) _systems[i].LateFrameStep(dt);
        Render?.Invoke();
        Routines.RunEndOfFramePass();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>The app lost or regained focus: components hear it, and frames stand still while paused.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        _current = this;
        Lifecycle.BroadcastPause(paused);
    }

    /// <summary>Destroys every object (persistent ones too); the runtime is done after this.</summary>
    public void Shutdown()
    {
        _current = this;
        Scenes.DestroyAll();
        Lifecycle.ProcessDestroys();
        Routines.Clear();
        Lifecycle.Clear();
    }
}
