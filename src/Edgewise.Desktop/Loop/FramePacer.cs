using System.Diagnostics;

namespace Edgewise.Desktop.Loop;

/// <summary>
/// Holds the window to a fixed frame rate on a grid of deadlines one period apart, so the frames keep the rate
/// on average and none drifts: a frame a little late is made up by a shorter next one, and one that misses its
/// deadline by a whole period or more starts the grid again from now rather than rushing the frames after it.
/// It sleeps until shortly before the deadline and spins the rest, since a sleep can wake late.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The part of a wait spent spinning, in ms: a sleep may overrun by about this much on a busy machine.</summary>
    public const double SpinMs = 2.0;

    private readonly long _period;
    private readonly long _spin;
    private readonly Func<long> _timestamp;
    private readonly Action<int> _sleep;
    private readonly double _ticksPerMs;
    private long _next = long.MinValue;

    /// <param name="fps">Frames a second.</param>
    /// <param name="timestamp">The time source in ticks of <paramref name="frequency"/> per second (the stopwatch when null).</param>
    /// <param name="frequency">Ticks per second of <paramref name="timestamp"/>.</param>
    /// <param name="sleep">Sleeps about so many ms (Thread.Sleep when null).</param>
    public FramePacer(int fps, Func<long>? timestamp = null, long frequency = 0, Action<int>? sleep = null)
    {
        if (fps <= 0) throw new ArgumentOutOfRangeException(nameof(fps), fps, "a frame rate is at least 1");
        _timestamp = timestamp ?? Stopwatch.GetTimestamp;
        double ticksPerSecond = timestamp == null || frequency <= 0 ? Stopwatch.Frequency : frequency;
        _ticksPerMs = ticksPerSecond / 1000.0;
        _period = (long)Math.Round(ticksPerSecond / fps);
        _spin = (long)(SpinMs * _ticksPerMs);
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>The deadline the next <see cref="Wait"/> waits for, in timestamp ticks (before the first, none).</summary>
    public long Next => _next;

    /// <summary>
    /// Waits for this frame's deadline and sets the next one; returns the time it let the frame go. The first
    /// call lets go at once and puts the grid there.
    /// </summary>
    public long Wait()
    {
        long now = _timestamp();
        if (_next == long.MinValue || now - _next >= _period)
        {
            // The first frame, or a whole period late (a stall, a minimised window, a hold): the grid starts here.
            _next = now + _period;
            return now;
        }
        if (now < _next)
        {
            long asleep = _next - now - _spin;
            if (asleep > 0)
            {
                int ms = (int)(asleep / _ticksPerMs);
                if (ms > 0) _sleep(ms);
            }
            while ((now = _timestamp()) < _next) Thread.SpinWait(16);
        }
        _next += _period;
        return now;
    }
}
