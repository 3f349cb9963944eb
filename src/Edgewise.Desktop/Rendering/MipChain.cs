using System.Runtime.CompilerServices;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// A picture's whole mipmap chain made on the CPU: each level halves the one above it (rounding down, never
/// below one pixel, as OpenGL sizes its levels) by averaging 2 x 2 pixels per channel. The software renderer
/// makes a chain for glGenerateMipmap through its rasteriser at several milliseconds a picture, enough to stall
/// the frame that first shows a level's pictures; this does the same sums in well under one.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> x <paramref name="height"/> picture has.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The byte size of the whole chain of 8-bit channels.</summary>
    public static int ChainSize(int width, int height, int channels)
    {
        int size = 0;
        for (int level = LevelCount(width, height); level > 0; level--)
        {
            size += width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return size;
    }

    /// <summary>
    /// Writes level 0 (<paramref name="pixels"/>, rows packed, <paramref name="channels"/> bytes a pixel) and every
    /// smaller level after it into <paramref name="chain"/>, which holds <see cref="ChainSize"/> bytes.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, Span<byte> chain)
    {
        if (width <= 0 || height <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel and one channel");
        int top = width * height * channels;
        if (pixels.Length < top) throw new ArgumentException($"{width} x {height} x {channels} needs {top} bytes, got {pixels.Length}", nameof(pixels));
        if (chain.Length < ChainSize(width, height, channels)) throw new ArgumentException("the chain buffer is too small", nameof(chain));
        pixels[..top].CopyTo(chain);
        int offset = 0;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            var src = chain.Slice(offset, width * height * channels);
            var dst = chain.Slice(offset + src.Length, w * h * channels);
            Halve(src, width, height, dst, w, h, channels);
            offset += src.Length;
            width = w;
            height = h;
        }
    }

    // A side of one pixel stays one pixel: its two neighbours along it are the same pixel twice.
    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int w, int h, int channels)
    {
        int rowBytes = sw * channels;
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            var r0 = src.Slice(y0 * rowBytes, rowBytes);
            var r1 = src.Slice(y1 * rowBytes, rowBytes);
            var outRow = dst.Slice(y * w * channels, w * channels);
            for (int x = 0; x < w; x++)
            {
                int a = Math.Min(2 * x, sw - 1) * channels, b = Math.Min(2 * x + 1, sw - 1) * channels;
                int o = x * channels;
                for (int c = 0; c < channels; c++)
                    outRow[o + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
            }
        }
    }
}
