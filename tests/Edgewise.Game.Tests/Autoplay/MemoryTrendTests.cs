/*
 * Feeds MemoryTrend.Judge 200 made-up memory figures per case and compares its Flat verdict with
 * the expected one, printing the case name and Judge's summary on a mismatch.
 */
using Edgewise.Game.Autoplay;
using Xunit;

namespace Edgewise.Game.Tests.Autoplay;

public sealed class MemoryTrendTests
{
    private const long MiB = 1024 * 1024;

    /// <summary>
    /// Figures are bytes by index 0 to 199: the noise stays within 1,800,000 bytes, while the slow
    /// leak adds 199 * 60,000, about 11.4 MiB.
    /// </summary>
    public static TheoryData<string, Func<int, long>, bool> Series => new()
    {
        { "flat with noise", i => 40 * MiB + (i % 7) * 300_000, true },
        { "warm-up then flat", i => i < 30 ? i * MiB : 30 * MiB, true },
        { "one spike at the end", i => i == 199 ? 400 * MiB : 40 * MiB, true },
        { "a steady leak of 0.1 MiB a level", i => 40 * MiB + i * MiB / 10, false },
        { "a slow leak past the margin", i => 40 * MiB + i * 60_000, false },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void Steady_growth_is_caught_and_noise_or_warm_up_is_not(string why, Func<int, long> figure, bool flat)
    {
        var figures = Enumerable.Range(0, 200).Select(figure).ToList();
        Assert.True(MemoryTrend.Judge(figures).Flat == flat, why + ": " + MemoryTrend.Judge(figures).Summary);
    }
}
