using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Input;

namespace Edgewise.Game.Replay;

/// <summary>
/// Plays a tape back: the live pointer is dropped, the recorded events reach the game at the physics steps they
/// were recorded in, and the state after every step is compared with the recorded one. The first difference is
/// kept (scene, step and part); the run goes on so a host can still show it.
/// </summary>
public sealed class ReplayPlayer : IPhysicsStepHook
{
    private readonly ReplayTape _tape;
    private readonly int _firstLoad;
    private int _event;
    private int _checkpoint;
    private int _load = -1;
    private int _step;

    public ReplayPlayer(EngineRuntime runtime, ReplayTape tape)
    {
        _tape = tape;
        if (runtime.Options.RandomSeed != tape.Seed)
            throw new InvalidOperationException($"the replay was recorded with random seed {tape.Seed}, this run has {runtime.Options.RandomSeed?.ToString() ?? "none"}");
        if (runtime.Clock.FixedDeltaTime != tape.FixedStep)
            throw new InvalidOperationException($"the replay was recorded with a physics step of {tape.FixedStep} s, this run has {runtime.Clock.FixedDeltaTime} s");
        _firstLoad = runtime.Scenes.Loads;
        runtime.StepHook = this;
    }

    /// <summary>Physics steps played so far, all scenes together.</summary>
    public int Steps { get; private set; }

    /// <summary>The last recorded scene has run all its recorded steps (or the run went past it).</summary>
    public bool Finished
    {
        get
        {
            int last = _tape.Scenes.Count - 1;
            return _load > last || _load == last && _step >= _tape.Scenes[last].Steps;
        }
    }

    /// <summary>What first differed, as one line; null while everything matches.</summary>
    public string? Mismatch { get; private set; }

    public void BeforePhysicsStep(EngineRuntime runtime)
    {
        SeeLoads(runtime);
        var input = runtime.Input;
        input.DiscardQueuedPointer();
        var events = _tape.Events;
        // Events of a scene that ended early here reach the next one at its first step.
        while (_event < events.Count && (events[_event].Load < _load || events[_event].Load == _load && events[_event].Step <= _step))
        {
            var e = events[_event++];
            Enqueue(input, e.Kind, OnThisDisplay(runtime, e.Position));
        }
        runtime.InterfaceSystem.RouteQueued();
    }

    public void AfterPhysicsStep(EngineRuntime runtime)
    {
        // Steps a scene runs past its recorded ones (its load came a frame later here) have nothing to match.
        if (Mismatch == null && _load < _tape.Scenes.Count && _step < _tape.Scenes[_load].Steps)
        {
            var now = ReplayState.Capture(runtime.Input.PointerHeld);
            var recorded = RecordedState();
            if (recorded.FirstDifference(now) is { } part)
                Mismatch = $"replay differs at physics step {_step} of scene load {_load} (build index {_tape.Scenes[_load].BuildIndex}, step {Steps} of the run): " +
                           $"{part} was {recorded.Describe(part)}, is {now.Describe(part)}";
        }
        _step++;
        Steps++;
    }

    /// <summary>Stops playing; the runtime routes the pointer per frame again.</summary>
    public void Detach(EngineRuntime runtime)
    {
        if (ReferenceEquals(runtime.StepHook, this)) runtime.StepHook = null;
    }

    // A position on the recorded screen, on this one: the interface is laid out by the screen's size.
    private Vector2 OnThisDisplay(EngineRuntime runtime, Vector2 at)
    {
        if (_tape.DisplayWidth <= 0 || _tape.DisplayHeight <= 0) return at;
        var display = runtime.Display;
        if (display.Width == _tape.DisplayWidth && display.Height == _tape.DisplayHeight) return at;
        return new Vector2(at.X * display.Width / _tape.DisplayWidth, at.Y * display.Height / _tape.DisplayHeight);
    }

    private void SeeLoads(EngineRuntime runtime)
    {
        int load = runtime.Scenes.Loads - _firstLoad;
        if (load == _load) return;
        _load = load;
        _step = 0;
        if (Mismatch == null && load < _tape.Scenes.Count && _tape.Scenes[load].BuildIndex >= 0 && _tape.Scenes[load].BuildIndex != runtime.Scenes.ActiveScene.BuildIndex)
            Mismatch = $"replay differs at scene load {load}: build index {runtime.Scenes.ActiveScene.BuildIndex} loaded, {_tape.Scenes[load].BuildIndex} was recorded";
    }

    // The last checkpoint of this scene at or before this step.
    private ReplayState RecordedState()
    {
        var list = _tape.Checkpoints;
        while (_checkpoint < list.Count && list[_checkpoint].Load < _load) _checkpoint++;
        while (_checkpoint + 1 < list.Count && list[_checkpoint + 1].Load == _load && list[_checkpoint + 1].Step <= _step) _checkpoint++;
        return _checkpoint < list.Count && list[_checkpoint].Load == _load && list[_checkpoint].Step <= _step ? list[_checkpoint].State : default;
    }

    internal static void Enqueue(InputState input, PointerEventKind kind, Vector2 at)
    {
        switch (kind)
        {
            case PointerEventKind.Down: input.PointerDown(at); break;
            case PointerEventKind.Move: input.PointerMove(at); break;
            default: input.PointerUp(at); break;
        }
    }
}
