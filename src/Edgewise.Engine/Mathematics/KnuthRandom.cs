namespace Edgewise.Engine.Mathematics;

/// <summary>
/// Knuth's subtractive generator, seeded: the same seed gives the same draws on every machine and every run.
/// Its exact arithmetic (signed 32-bit, wrapping) is fixed: seeded choices made with it must come out the same
/// in every version, so it must not change.
/// </summary>
public sealed class KnuthRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

#pragma warning disable IDE1006 // the generator's table keeps the name its written algorithm uses
    private readonly int[] state = new int[56];
#pragma warning restore IDE1006
    private int _first;
    private int _second;

    public KnuthRandom(int seed) => Reseed(seed);

    /// <summary>Starts the draws again from <paramref name="seed"/>, exactly as a generator made with it would.</summary>
    public void Reseed(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSEED - subtraction;
        state[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            state[ii] = mk;
            mk = unchecked(mj - mk);
            if (mk < 0) mk += MBIG;
            mj = state[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                state[i] = unchecked(state[i] - state[1 + (i + 30) % 55]);
                if (state[i] < 0) state[i] += MBIG;
            }
        }
        _first = 0;
        _second = 21;
    }

    /// <summary>One raw sample in [0, 2147483647).</summary>
    public int NextRaw()
    {
        if (++_first >= 56) _first = 1;
        if (++_second >= 56) _second = 1;
        int r = unchecked(state[_first] - state[_second]);
        if (r == MBIG) r--;
        if (r < 0) r += MBIG;
        state[_first] = r;
        return r;
    }

    /// <summary>A sample in [0, 1).</summary>
    public double NextDouble() => NextRaw() * (1.0 / MBIG);

    /// <summary>A draw in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when they are equal.</summary>
    public int Next(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min), $"min ({min}) must not be greater than max ({max})");
        long range = (long)max - min;
        return (int)(min + (long)(NextDouble() * range));
    }
}
