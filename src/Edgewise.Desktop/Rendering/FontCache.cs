using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// The interface font at each pixel size in use: a TrueType atlas per size bucket (crisp at its own size),
/// or raylib's built-in font when no TrueType file was found. Unloads every atlas on <see cref="Dispose"/>.
/// </summary>
public sealed class FontCache : IDisposable
{
    // ASCII plus the symbols the interface shows (multiply sign, euro, star, ellipsis, bullet, check, arrows).
    private static readonly int[] Codepoints = BuildCodepoints();
    // Room for every bucket there is, so a size first shown in play does not grow it.
    private readonly Dictionary<int, Font> _bySize = new(BucketCount);

    /// <summary>How many sizes <see cref="Bucket"/> gives: 8, 10 to 32 by 2, 36 to 96 by 4, 112 to 256 by 16.</summary>
    public const int BucketCount = 1 + 12 + 16 + 10;
    private readonly string? _path;

    public FontCache(string? ttfPath)
    {
        _path = ttfPath;
    }

    public bool IsTrueType => _path != null;
    public string? FontPath => _path;
    public int LoadedCount => _bySize.Count;

    /// <summary>The bucketed atlas size used for text of <paramref name="pixelSize"/> pixels.</summary>
    public static int Bucket(float pixelSize)
    {
        int s = (int)MathF.Ceiling(pixelSize);
        if (s <= 8) return 8;
        if (s <= 32) return (s + 1) / 2 * 2;
        if (s <= 96) return (s + 3) / 4 * 4;
        return Math.Min((s + 15) / 16 * 16, 256);
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> pixels with; loads its atlas on first use.</summary>
    public Font Get(float pixelSize)
    {
        if (_path == null) return Raylib.GetFontDefault();
        int bucket = Bucket(pixelSize);
        if (_bySize.TryGetValue(bucket, out var font)) return font;
        font = Raylib.LoadFontEx(_path, bucket, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[bucket] = font;
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange(new[] { 0xD7, 0x20AC, 0x2605, 0x2026, 0x2022, 0x2713, 0x2190, 0x2192, 0xB0, 0x2212 });
        return list.ToArray();
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _bySize.Values)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        _bySize.Clear();
    }
}
