/*
 * Pins the number sequence of KnuthRandom, so that the same seed gives the same draws after a
 * change to its code. Known first samples fix the algorithm, and pairs of generators drawn side by
 * side check seeding, reseeding and ranges.
 */
using Edgewise.Engine.Mathematics;
using Xunit;

namespace Edgewise.Engine.Tests.Mathematics;

public sealed class KnuthRandomTests
{
    [Theory]
    [InlineData(1, 534011718)]
    [InlineData(2, 1655911537)]
    [InlineData(3, 630327709)]
    public void The_first_sample_of_a_seed_is_the_known_value(int seed, int first)
    {
        Assert.Equal(first, new KnuthRandom(seed).NextRaw());
    }

    /// <summary>
    /// The magnitude of int.MinValue does not fit an int, so that seed is expected to act as
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void A_negative_seed_draws_as_its_magnitude(int seed, int same)
    {
        var a = new KnuthRandom(seed);
        var b = new KnuthRandom(same);
        for (int i = 0; i < 200; i++) Assert.Equal(b.NextRaw(), a.NextRaw());
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(250, 0)]
    [InlineData(int.MinValue, 42)]
    public void A_reseeded_generator_draws_as_a_new_one_made_with_that_seed_whatever_it_drew_before(int seed, int before)
    {
        var kept = new KnuthRandom(before);
        // Enough draws to wrap the 55-entry table, so Reseed meets thoroughly used state and must
        // leave nothing of it behind.
        for (int i = 0; i < 100; i++) kept.NextRaw();
        kept.Reseed(seed);
        var fresh = new KnuthRandom(seed);
        for (int i = 0; i < 200; i++) Assert.Equal(fresh.NextRaw(), kept.NextRaw());
    }

    [Fact]
    public void Draws_stay_in_their_range_and_repeat_for_the_same_seed()
    {
        var a = new KnuthRandom(42);
        var b = new KnuthRandom(42);
        var seen = new HashSet<int>();
        // Past 55 samples the table wraps; a fault in the index arithmetic shows up there.
        for (int i = 0; i < 5000; i++)
        {
            int x = a.Next(3, 12);
            Assert.InRange(x, 3, 11);
            Assert.Equal(x, b.Next(3, 12));
            seen.Add(x);
        }
        // The upper bound is exclusive: 3 to 11 are nine values, and all turn up. An empty range
        // gives its lower bound, a reversed one throws.
        Assert.Equal(9, seen.Count);
        Assert.Equal(7, new KnuthRandom(5).Next(7, 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => new KnuthRandom(5).Next(8, 7));
    }
}
