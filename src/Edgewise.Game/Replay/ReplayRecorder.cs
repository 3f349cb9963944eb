using Edgewise.Engine.Hosting;
using Edgewise.Engine.Input;

namespace Edgewise.Game.Replay;

/// <summary>
/// Records a run: the pointer events queued since the last physics step reach the game at the next step and are
/// written down with it, and the state after each step is kept where it changed. Attach before the first frame.
/// </summary>
public sealed class ReplayRecorder : IPhysicsStepHook
{
    private readonly List<PointerEvent> _scratch = new();
    private readonly int _firstLoad;
    private ReplayState _last;
    private int _load;
    private int _step;

    public ReplayRecorder(EngineRuntime runtime, int level)
    {
        Tape = new ReplayTape
        {
            // Replays repeat only with the shared random generator seeded; a run without a seed cannot be recorded.
            Seed = runtime.Options.RandomSeed ?? throw new InvalidOperationException("a run is recorded only with a random seed set"),
            FixedStep = runtime.Clock.FixedDeltaTime,
            Level = level,
            DisplayWidth = runtime.Display.Width,
            DisplayHeight = runtime.Display.Height,
        };
        _firstLoad = runtime.Scenes.Loads;
        Tape.Scenes.Add(new ReplayScene(runtime.Scenes.ActiveScene.BuildIndex, 0));
        _load = 0;
        runtime.StepHook = this;
    }

    public ReplayTape Tape { get; }

    public void BeforePhysicsStep(EngineRuntime runtime)
    {
        SeeLoads(runtime);
        var input = runtime.Input;
        while (input.TryDequeuePointer(out var e)) _scratch.Add(e);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var e = _scratch[i];
            Tape.Events.Add(new ReplayEvent(_load, _step, e.Kind, e.Position));
            ReplayPlayer.Enqueue(input, e.Kind, e.Position);
        }
        _scratch.Clear();
        runtime.InterfaceSystem.RouteQueued();
    }

    public void AfterPhysicsStep(EngineRuntime runtime)
    {
        var state = ReplayState.Capture(runtime.Input.PointerHeld);
        if (_step == 0 || state != _last) Tape.Checkpoints.Add(new ReplayCheckpoint(_load, _step, state));
        _last = state;
        _step++;
        Tape.Scenes[_load] = Tape.Scenes[_load] with { Steps = _step };
    }

    // Every scene loaded since the recording began gets its entry; one that came and went between two steps is
    // noted with build index -1.
    private void SeeLoads(EngineRuntime runtime)
    {
        int load = runtime.Scenes.Loads - _firstLoad;
        if (load == _load) return;
        while (Tape.Scenes.Count < load) Tape.Scenes.Add(new ReplayScene(-1, 0));
        Tape.Scenes.Add(new ReplayScene(runtime.Scenes.ActiveScene.BuildIndex, 0));
        _load = load;
        _step = 0;
    }

    /// <summary>Stops recording (the runtime goes back to routing the pointer per frame).</summary>
    public ReplayTape Stop(EngineRuntime runtime)
    {
        if (ReferenceEquals(runtime.StepHook, this)) runtime.StepHook = null;
        return Tape;
    }
}
