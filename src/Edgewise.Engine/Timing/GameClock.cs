namespace Edgewise.Engine.Timing;

/// <summary>
/// Game time and real time of one runtime. Frame deltas are clamped to <see cref="MaximumDeltaTime"/>,
/// physics steps per frame are capped at <see cref="MaxStepsPerFrame"/> and the leftover is dropped, so a
/// stall never spirals. All values in seconds.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private double _elapsed;
    private double _fixedElapsed;
    private double _unscaledElapsed;
    private double _accumulator;

    /// <summary>Multiplier of game time; 0 stands physics steps, timed waits and game-time tweens still.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be >= 0") : value;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest real frame that is turned into game time; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Game seconds of the current phase: the frame's scaled delta, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the runtime started (the fixed time inside a physics step).</summary>
    public float Elapsed => (float)(InFixedStep ? _fixedElapsed : _elapsed);
    public double ElapsedPrecise => InFixedStep ? _fixedElapsed : _elapsed;
    public float UnscaledElapsed => (float)_unscaledElapsed;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Steps taken in the current frame; filled by <see cref="BeginFrame"/>.</summary>
    public int PendingSteps { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        float clamped = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = clamped * _timeScale;
        _unscaledElapsed += unscaledDelta;
        FrameCount++;

        _accumulator += FrameDeltaTime;
        int steps = 0;
        // A small tolerance keeps 60 Hz frames over a 50 Hz step from drifting a step late.
        const double tolerance = 1e-7;
        while (_accumulator + tolerance >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= FixedDeltaTime) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
        PendingSteps = steps;
    }

    internal void AdvanceFixed() => _fixedElapsed += FixedDeltaTime;

    internal void EndPhysics() => _elapsed += FrameDeltaTime;
}
