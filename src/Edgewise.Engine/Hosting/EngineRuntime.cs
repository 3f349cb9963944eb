using Edgewise.Engine.Content;
using Edgewise.Engine.Input;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Routines;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Tweens;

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

        // The frame order, written once. Within each hook the systems run in this order:
        //   begin frame: interface (pointer routing, after a layout)
        //   each physics step: physics (integration, then trigger entries)
        //   frame step: tweens, then animators (an animator's pose wins over a tween on the same property),
        //               then interface animations
        //   late frame step: trails, particles, skinned meshes, then the interface layout (it sees where
        //                    this frame's tweens and animations left things)
        // The game's own systems follow, in the order the options list them.
        PhysicsWorld = Register(new PhysicsWorld());
        TweenSystem = Register(new TweenSystem());
        RenderRegistry = Register(new RenderRegistry());
        InterfaceSystem = Register(new InterfaceSystem());
        foreach (var make in options.Systems) Register(make());

        _current = this;
        Scenes = new SceneSet(this);
    }

    private T Register<T>(T system) where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s.GetType() == system.GetType())
                throw new InvalidOperationException($"the runtime already has a {system.GetType().Name}");
        system.Runtime = this;
        _systems.Add(system);
        return system;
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
    /// <summary>Every system, in frame order.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    public PhysicsWorld PhysicsWorld { get; }
    public TweenSystem TweenSystem { get; }
    public RenderRegistry RenderRegistry { get; }
    public InterfaceSystem InterfaceSystem { get; }

    /// <summary>Draws the frame; called between <c>LateUpdate</c> and the end-of-frame routines.</summary>
    public Action? Render { get; set; }

    public bool Paused { get; private set; }
    public bool QuitRequested { get; internal set; }
    public int StepsThisFrame { get; private set; }

    /// <summary>The registered system of type <typeparamref name="T"/>; a system the options did not name is an error.</summary>
    public T GetSystem<T>() where T : EngineSystem =>
        FindSystem<T>() ?? throw new InvalidOperationException($"the runtime has no {typeof(T).Name}; name it in EngineOptions.Systems");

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
