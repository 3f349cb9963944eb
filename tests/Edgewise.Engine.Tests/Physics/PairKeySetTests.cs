using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>
/// The touching pairs' keys are looked through in an array while few, in a hash set past that: either way a key
/// added is found, one never added (or added before the last clear) is not, and a set that went over to hashing
/// comes back to the array when cleared.
/// </summary>
public sealed class PairKeySetTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(PairKeySet.LinearMost)]
    [InlineData(PairKeySet.LinearMost + 1)]
    [InlineData(300)]
    public void Added_keys_are_found_and_others_are_not_until_cleared(int count)
    {
        var set = new PairKeySet();
        set.EnsureCapacity(400);
        // Keys as pairs of ids make them: lower id in the high half.
        static long Key(int i) => ((long)(i + 1) << 32) | (uint)(i * 7 + 3);
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < count; i++) set.Add(Key(i + round));
            Assert.Equal(count > PairKeySet.LinearMost, set.Hashing);
            // A key added twice is still just there.
            if (count > 0) set.Add(Key(round));
            for (int i = 0; i < count; i++) Assert.True(set.Contains(Key(i + round)), $"key {i} of round {round} was lost");
            Assert.False(set.Contains(Key(count + round)), "a key never added was found");
            Assert.False(set.Contains(Key(round) ^ 1L << 32), "a key differing in the first id was found");
            if (round > 0) Assert.False(set.Contains(Key(round - 1)), "a key from before the clear was found");
            set.Clear();
            Assert.False(set.Hashing);
            Assert.False(set.Contains(Key(round)), "a key was found after the clear");
        }
    }
}
