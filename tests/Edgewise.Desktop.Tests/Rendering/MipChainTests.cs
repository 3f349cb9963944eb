/*
 * Checks the mipmap chain MipChain builds for a texture: how many levels it has, how many bytes
 * they take and what the smaller levels hold. Tests size the output buffer with ChainSize and hand
 * it to Build, which writes the full-size picture first and the smaller levels straight after it,
 * with no gaps. The expected numbers are worked out here independently of MipChain.
 */
using Edgewise.Desktop.Rendering;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

public sealed class MipChainTests
{
    [Theory]
    // OpenGL's level sizes: halve, round down, never below one; a full chain ends at 1 x 1.
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(256, 320, 9)]
    [InlineData(768, 224, 10)]
    [InlineData(7, 300, 9)]
    public void The_chain_has_a_level_for_every_halving_down_to_one_pixel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        // Adds up the levels by hand at three bytes a pixel; 3 x 1 gives 9 + 3 = 12 bytes over two
        // levels.
        int size = 0, lw = w, lh = h;
        for (int i = 0; i < levels; i++)
        {
            size += lw * lh * 3;
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
        }
        Assert.Equal(size, MipChain.ChainSize(w, h, 3));
    }

    /// <summary>
    /// Averages round to nearest, which is what the + 2 before the division does: 40, 75, 40, 75
    /// add up to 230, and 232 / 4 gives 58 where 230 / 4 would give 57.
    /// </summary>
    [Fact]
    public void Each_level_averages_the_two_by_two_pixels_above_it_per_channel()
    {
        // 4 x 2, two channels: the left block and the right block average to different values.
        byte[] top =
        {
            10, 0,   30, 100,   200, 255,   0, 255,
            50, 0,   70, 100,   100, 255,   0, 251,
        };
        var chain = new byte[MipChain.ChainSize(4, 2, 2)];
        MipChain.Build(top, 4, 2, 2, chain);
        Assert.Equal(top, chain[..16]);
        // Level 1 is 2 x 1: (10+30+50+70)/4 = 40, (0+100+0+100)/4 = 50; (200+0+100+0)/4 = 75, (255*3+251)/4 = 254.
        Assert.Equal(new byte[] { 40, 50, 75, 254 }, chain[16..20]);
        // Level 2 is 1 x 1, from level 1's two pixels (a side of one pixel counts its row twice).
        Assert.Equal(new byte[] { (40 + 75 + 40 + 75 + 2) / 4, (50 + 254 + 50 + 254 + 2) / 4 }, chain[20..22]);
        Assert.Equal(22, chain.Length);
    }

    [Theory]
    [InlineData(768, 224, 4)]
    [InlineData(5, 3, 1)]
    [InlineData(1, 9, 3)]
    public void A_plain_colour_stays_that_colour_on_every_level(int w, int h, int channels)
    {
        var top = new byte[w * h * channels];
        for (int i = 0; i < top.Length; i++) top[i] = (byte)(37 + 50 * (i % channels));
        var chain = new byte[MipChain.ChainSize(w, h, channels)];
        MipChain.Build(top, w, h, channels, chain);
        // Every level holds whole pixels, so i % channels still names the channel after crossing
        // from one level into the next.
        for (int i = 0; i < chain.Length; i++) Assert.Equal((byte)(37 + 50 * (i % channels)), chain[i]);
    }

    [Fact]
    public void Too_small_buffers_are_refused_rather_than_overrun()
    {
        var top = new byte[4 * 4 * 4];
        // The 4 x 4 picture alone takes 64 bytes, but its chain needs (16 + 4 + 1) * 4 = 84.
        // Assert.Throws wants the exact type, so a derived exception would fail here.
        Assert.Throws<ArgumentException>(() => MipChain.Build(top, 4, 4, 4, new byte[top.Length]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(top[..10], 4, 4, 4, new byte[MipChain.ChainSize(4, 4, 4)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(top, 0, 4, 4, new byte[64]));
    }
}
