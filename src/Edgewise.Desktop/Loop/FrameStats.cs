using System.Globalization;

namespace Edgewise.Desktop.Loop;

/// <summary>Frame times in milliseconds, kept in a preallocated buffer so that recording never allocates.</summary>
public sealed class FrameStats
{
    private readonly double[] _samples;
    private int _count;

    public FrameStats(int capacity = 100_000) => _samples = new double[capacity];

    public int Count => _count;

    /// <summary>Records one frame; past the capacity the oldest half is dropped.</summary>
    public void Add(double milliseconds)
    {
        if (_count == _samples.Length)
        {
            int half = _count / 2;
            Array.Copy(_samples, half, _samples, 0, _count - half);
            _count -= half;
        }
        _samples[_count++] = milliseconds;
    }

    public void Clear() => _count = 0;

    /// <summary>The nearest-rank percentile (0..100) of the recorded frames; 0 when none.</summary>
    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = new double[_count];
        Array.Copy(_samples, sorted, _count);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * _count);
        return sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }

    public double Mean()
    {
        if (_count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += _samples[i];
        return sum / _count;
    }

    public double Max()
    {
        double m = 0;
        for (int i = 0; i < _count; i++) m = Math.Max(m, _samples[i]);
        return m;
    }

    public static string Ms(double v) => v.ToString("F3", CultureInfo.InvariantCulture);
}
