using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Scenes;

/// <summary>
/// A scene load that a host runs in stages rather than at the end of the asking frame: <see cref="Build"/>
/// makes the new scene's objects (the current scene plays on untouched), <see cref="Wake"/> destroys the old
/// scene and wakes the new one, <see cref="Start"/> opens the new scene's first frame (its clock, its input
/// and its start pass), which the host's next <see cref="EngineRuntime.Step"/> finishes. Run in that order they
/// do exactly what a load at the end of a frame does, in the same order. Each stage enters the runtime on the
/// thread that calls it, so a host may run one on a worker, as long as nothing else touches the runtime until
/// it returns.
/// </summary>
public sealed class StagedLoad
{
    private readonly EngineRuntime _runtime;
    private Scene? _built;
    private Stage _done;

    private enum Stage { None, Built, Woken, Started }

    internal StagedLoad(EngineRuntime runtime, int buildIndex)
    {
        _runtime = runtime;
        BuildIndex = buildIndex;
        Path = runtime.Content.Build.PathOf(buildIndex);
    }

    public int BuildIndex { get; }

    /// <summary>The scene file in content.</summary>
    public string Path { get; }

    /// <summary>The new scene, once built.</summary>
    public Scene? Scene => _built;

    public bool Started => _done == Stage.Started;

    /// <summary>Builds the scene file. A content error throws and leaves the current scene as it was.</summary>
    public void Build()
    {
        Expect(Stage.None, nameof(Build));
        var outer = Enter();
        try { _built = _runtime.Content.BuildScene(Path, BuildIndex); }
        finally { EngineRuntime.LeaveScope(outer); }
        _done = Stage.Built;
    }

    /// <summary>Destroys the current scene and wakes the new one (Awake, OnEnable).</summary>
    public void Wake()
    {
        Expect(Stage.Built, nameof(Wake));
        var outer = Enter();
        try { _runtime.Scenes.Wake(_built!, Path); }
        finally { EngineRuntime.LeaveScope(outer); }
        _done = Stage.Woken;
    }

    /// <summary>
    /// Opens the new scene's first frame with <paramref name="unscaledDeltaSeconds"/> and runs its start pass;
    /// the next <see cref="EngineRuntime.Step"/> runs the rest of that frame.
    /// </summary>
    public void Start(float unscaledDeltaSeconds)
    {
        Expect(Stage.Woken, nameof(Start));
        _runtime.OpenFrame(unscaledDeltaSeconds);
        _done = Stage.Started;
    }

    private EngineRuntime? Enter()
    {
        _runtime.BecomeCurrent();
        return _runtime.EnterScope();
    }

    private void Expect(Stage stage, string what)
    {
        if (_done != stage) throw new InvalidOperationException($"the staged load of {Path} cannot {what.ToLowerInvariant()} now: its stages run build, wake, start, once each");
    }
}
