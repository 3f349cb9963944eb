/*
 * Sweeps sizes from 0.5 to 600 pixels in quarter steps through FontCache.Bucket; the distinct
 * results must number exactly BucketCount and run from 8 to 256.
 */
using Edgewise.Desktop.Rendering;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

public sealed class FontCacheTests
{
    [Fact]
    public void The_cache_has_room_for_every_size_bucket_there_is_so_a_size_first_seen_in_play_grows_nothing()
    {
        var buckets = new HashSet<int>();
        for (float px = 0.5f; px <= 600f; px += 0.25f) buckets.Add(FontCache.Bucket(px));
        Assert.Equal(FontCache.BucketCount, buckets.Count);
        Assert.Equal(8, buckets.Min());
        Assert.Equal(256, buckets.Max());
    }
}
