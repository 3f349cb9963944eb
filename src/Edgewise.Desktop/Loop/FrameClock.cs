using System.Diagnostics;

namespace Edgewise.Desktop.Loop;

/// <summary>
/// The real time between frames, or a fixed step for repeatable runs. The engine's clock clamps long frames
/// and caps the physics steps, so a stall here never spirals.
/// </summary>
public sealed class FrameClock
{
    private readonly float? _fixed;
    private long _last;

    public FrameClock(float? fixedDelta)
    {
        _fixed = fixedDelta;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Seconds since the previous call (or the fixed step).</summary>
    public float Next()
    {
        long now = Stopwatch.GetTimestamp();
        float real = (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        return _fixed ?? real;
    }

    /// <summary>Forgets the time that passed, so a resume after a pause does not arrive as one long frame.</summary>
    public void Restart() => _last = Stopwatch.GetTimestamp();
}
