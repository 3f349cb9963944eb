namespace Edgewise.Game.Autoplay;

/// <summary>
/// Whether a series of memory figures levels off: the median of the last quarter may stand above the median
/// of the second quarter (past the warm-up) by at most a margin, so one busy moment neither hides nor fakes a leak.
/// The headless soak and the window's judge their figures by it alike.
/// </summary>
public static class MemoryTrend
{
    /// <summary>Growth allowed between the two quarters: a fixed part for caches that settle, and a share.</summary>
    public const long MarginBytes = 2 * 1024 * 1024;
    public const double MarginShare = 0.05;

    public readonly record struct Verdict(bool Flat, string Summary);

    public static Verdict Judge(IReadOnlyList<long> figures, string what = "managed memory after a level load")
    {
        if (figures.Count < 8) throw new ArgumentException("too few figures to judge a trend", nameof(figures));
        int q = figures.Count / 4;
        long second = Median(figures, q, 2 * q);
        long last = Median(figures, figures.Count - q, figures.Count);
        long allowed = second + MarginBytes + (long)(second * MarginShare);
        bool flat = last <= allowed;
        return new Verdict(flat,
            $"{what}: second quarter's median {second / 1024} KiB, last quarter's {last / 1024} KiB " +
            $"({(flat ? "flat" : "growing")}; allowed up to {allowed / 1024} KiB)");
    }

    private static long Median(IReadOnlyList<long> figures, int from, int to)
    {
        var part = new List<long>();
        for (int i = from; i < to; i++) part.Add(figures[i]);
        part.Sort();
        return part.Count % 2 == 1 ? part[part.Count / 2] : (part[part.Count / 2 - 1] + part[part.Count / 2]) / 2;
    }
}
