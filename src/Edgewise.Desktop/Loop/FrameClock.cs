using System.Diagnostics;

namespace Edgewise.Desktop.Loop;

/// <summary>
/// The real time between frames, or a fixed step for repeatable runs. The engine's clock clamps long frames
/// and caps the physics steps, so a stall here never spirals.
/// </summary>
public sealed class FrameClock
{
    private readonly float? _fixed;
    private readonly Func<long> _timestamp;
    private readonly double _frequency;
    private long _last;

    /// <param name="fixedDelta">Seconds every frame advances by, or null for real time.</param>
    /// <param name="timestamp">The time source in ticks of <paramref name="frequency"/> per second (the stopwatch when null).</param>
    /// <param name="frequency">Ticks per second of <paramref name="timestamp"/>.</param>
    public FrameClock(float? fixedDelta, Func<long>? timestamp = null, long frequency = 0)
    {
        _fixed = fixedDelta;
        _timestamp = timestamp ?? Stopwatch.GetTimestamp;
        _frequency = timestamp == null || frequency <= 0 ? Stopwatch.Frequency : frequency;
        _last = _timestamp();
    }

    /// <summary>Seconds since the previous call (or the fixed step).</summary>
    public float Next()
    {
        long now = _timestamp();
        float real = (float)((now - _last) / _frequency);
        _last = now;
        return _fixed ?? real;
    }

    /// <summary>Forgets the time that passed, so a resume after a pause does not arrive as one long frame.</summary>
    public void Restart() => _last = _timestamp();
}
