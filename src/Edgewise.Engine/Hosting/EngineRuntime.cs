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
/// the test host, the benchmark) create one and call <see cref="Step"/> once per frame. Engine code reaches
/// its runtime through the object or system it works on; only the static facades for game code (<c>Time</c>,
/// <c>Screen</c>, <c>SceneManager</c>, <c>Pools</c> and the like) go through <see cref="Current"/>.
/// </summary>
public sealed class EngineRuntime
{
    // Per flow of execution, not per process: two runtimes stepped side by side (tests in parallel) each see
    // their own through the facades.
    private static readonly AsyncLocal<EngineRuntime?> Running = new();

    // The runtime inside whose frame this thread is: facades read it first, as it is cheaper than the flow's value
    // and frames read the clock thousands of times.
    [ThreadStatic]
    private static EngineRuntime? _stepping;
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
        Content = new ContentLoader(this, options);
        Pools = new ObjectPools();
        Display = new Display();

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
        InterfaceSystem = Register(new InterfaceSystem(Display));
        foreach (var make in options.Systems) Register(make());

        Running.Value = this;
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

    /// <summary>
    /// The runtime that game code talks to through the static facades: inside a frame, the one stepping it;
    /// elsewhere the one made, stepped, loaded into or made current last in this flow of execution.
    /// </summary>
    public static EngineRuntime Current => _stepping ?? Running.Value ?? throw new InvalidOperationException("no engine runtime is running");

    public static bool HasCurrent => _stepping != null || Running.Value != null;

    public static void MakeCurrent(EngineRuntime? runtime) => Running.Value = runtime;

    // Setting an async-local value allocates, so a frame only writes it when another runtime ran here meanwhile.
    internal void BecomeCurrent()
    {
        if (!ReferenceEquals(Running.Value, this)) Running.Value = this;
    }

    /// <summary>
    /// Makes this the runtime the facades see on this thread until <see cref="LeaveScope"/>: code that wakes,
    /// starts or updates this runtime's components runs inside one. Returns the scope it replaced.
    /// </summary>
    internal EngineRuntime? EnterScope()
    {
        var outer = _stepping;
        _stepping = this;
        return outer;
    }

    internal static void LeaveScope(EngineRuntime? outer) => _stepping = outer;

    // Only this thread's scope: a fresh host starts outside any frame.
    [StaticReset]
    internal static void ResetScope() => _stepping = null;

    public EngineOptions Options { get; }
    public GameClock Clock { get; }
    public LogHub Log { get; }
    public Random Random { get; internal set; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    internal Lifecycle Lifecycle { get; }
    public ContentLoader Content { get; }

    /// <summary>The window this runtime draws into: size and safe area in pixels.</summary>
    public Display Display { get; }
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

    /// <summary>
    /// Called around every physics step; while one is set the interface routes queued pointer events only when
    /// the hook asks (<see cref="Interface.InterfaceSystem.RouteQueued"/>), not at the start of each frame.
    /// </summary>
    public IPhysicsStepHook? StepHook { get; set; }

    public bool Paused { get; private set; }

    /// <summary>
    /// Raised whenever the shape of the object tree changes anywhere: an object made active or inactive, re-parented,
    /// moved among its siblings or destroyed, a component added, enabled, disabled, woken or destroyed. Caches of a
    /// walk over the tree (the canvases' layout order) are kept until it moves.
    /// </summary>
    internal int StructureVersion { get; private set; }

    /// <summary>
    /// The shape of the tree changed at <paramref name="at"/>: raises <see cref="StructureVersion"/> and stamps
    /// <paramref name="at"/> and every object above it with the current <see cref="StructureEpoch"/>, so that a cache of
    /// a walk below one object (a canvas's) sees whether anything changed below it since it was made. The stamping
    /// stops at an object already stamped in this epoch: everything above such an object was stamped with it.
    /// </summary>
    internal void StructureChanged(SceneObject at)
    {
        StructureVersion++;
        int epoch = StructureEpoch;
        for (var t = at.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.StructureStamp == epoch) return;
            o.StructureStamp = epoch;
        }
    }

    /// <summary>
    /// Moved on by every cache that takes note of the stamps (<see cref="SceneObject.StructureStamp"/>): a stamp from
    /// before its note is older than the epoch it noted, one from after is not.
    /// </summary>
    internal int StructureEpoch { get; private set; } = 1;

    /// <summary>Starts a new epoch and returns it: a change stamped from now on carries at least this number.</summary>
    internal int NoteStructure() => ++StructureEpoch;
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
    /// <remarks>
    /// After a staged load's <see cref="StagedLoad.Start"/> opened the frame, this runs the rest of it, with the
    /// delta given there; <paramref name="unscaledDeltaSeconds"/> is then not used. A paused runtime keeps the
    /// frame open until it runs again.
    /// </remarks>
    public void Step(float unscaledDeltaSeconds)
    {
        BecomeCurrent();
        if (Paused) return;
        var outer = EnterScope();
        try
        {
            if (_frameOpen) _frameOpen = false;
            else BeginFrame(unscaledDeltaSeconds);
            RunFrame();
        }
        finally { LeaveScope(outer); }
    }

    // True between a staged load's start and the Step that finishes that frame.
    private bool _frameOpen;

    /// <summary>A frame's opening, run by a staged load ahead of the Step that finishes it.</summary>
    internal void OpenFrame(float unscaledDeltaSeconds)
    {
        if (_frameOpen) throw new InvalidOperationException("a frame is already open");
        BecomeCurrent();
        var outer = EnterScope();
        try { BeginFrame(unscaledDeltaSeconds); }
        finally { LeaveScope(outer); }
        _frameOpen = true;
    }

    /// <summary>True while a staged load has opened a frame that the next Step finishes.</summary>
    public bool FrameOpen => _frameOpen;

    private void BeginFrame(float unscaledDeltaSeconds)
    {
        Clock.BeginFrame(unscaledDeltaSeconds);
        Input.BeginFrame();
        Lifecycle.RunStartPasses();
    }

    private void RunFrame()
    {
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
                StepHook?.BeforePhysicsStep(this);
                Lifecycle.RunFixedUpdate();
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(fixedDt);
                StepHook?.AfterPhysicsStep(this);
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
        if (Render != null) Render();
        // A host that draws nothing uploads nothing: without this the meshes of every level loaded would be
        // held here for good.
        else RenderRegistry.MeshesToPrepare.Clear();
        Routines.RunEndOfFramePass();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>The app lost or regained focus: components hear it, and frames stand still while paused.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        BecomeCurrent();
        var outer = EnterScope();
        try { Lifecycle.BroadcastPause(paused); }
        finally { LeaveScope(outer); }
    }

    /// <summary>Destroys every object (persistent ones too); the runtime is done after this.</summary>
    public void Shutdown()
    {
        BecomeCurrent();
        var outer = EnterScope();
        try
        {
            Scenes.DestroyAll();
            Lifecycle.ProcessDestroys();
            Routines.Clear();
            Lifecycle.Clear();
        }
        finally { LeaveScope(outer); }
    }
}
