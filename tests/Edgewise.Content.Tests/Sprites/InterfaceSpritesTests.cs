/*
 * Draws interface pictures to PNG files in a temporary folder and decodes them again, so the
 * checks see the written pixels. The theory covers the outlined pictures one by one, while the
 * contact sheet test fills the folder with two plain coloured pictures of its own. xUnit builds a
 * new instance for each case, so each has its own folder, which Dispose removes.
 */
using Edgewise.Content.Sprites;
using SkiaSharp;
using Xunit;

namespace Edgewise.Content.Tests.Sprites;

/// <summary>The interface's pictures keep the house style, and the contact sheet shows every picture there is.</summary>
public sealed class InterfaceSpritesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "edgewise-ui-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Paths ending in panel.png or shield.png are left out, so the outline and clear corner rules
    /// are not applied to them.
    /// </summary>
    public static TheoryData<string> Outlined() => new(InterfaceSprites.All.Select(s => s.Path).Where(p => !p.EndsWith("panel.png", StringComparison.Ordinal) && !p.EndsWith("shield.png", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(Outlined))]
    public void A_picture_wears_the_dark_outline_and_leaves_its_corners_clear(string path)
    {
        var (_, w, h, draw) = InterfaceSprites.All.Single(s => s.Path == path);
        var file = InterfaceSprites.Write(_root, path, w, h, c => draw(c, w, h));
        using var bitmap = SKBitmap.Decode(file);
        Assert.Equal((w, h), (bitmap.Width, bitmap.Height));
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        Assert.Equal(0, bitmap.GetPixel(w - 1, h - 1).Alpha);
        int ink = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = bitmap.GetPixel(x, y);
                if (p.Alpha > 240 && Near(p, InterfaceSprites.Ink)) ink++;
            }
        // The threshold grows with the picture's size: a 64 by 64 picture needs more than 256
        // nearly opaque ink pixels.
        Assert.True(ink > (w + h) * 2, $"{path}: only {ink} pixels of the outline's ink");
    }

    [Fact]
    public void The_contact_sheet_shows_every_picture_under_sprites_in_subfolders_too()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sprites", "a"));
        InterfaceSprites.Write(_root, "sprites/one.png", 64, 64, c => c.Clear(SKColors.Red));
        InterfaceSprites.Write(_root, "sprites/a/two.png", 32, 96, c => c.Clear(SKColors.Blue));
        // A file that is not a picture must not raise the count of 2 below.
        File.WriteAllText(Path.Combine(_root, "sprites", "notes.txt"), "not a picture");
        var (path, count) = ContactSheet.Write(_root, Path.Combine(_root, "sheet.png"));
        Assert.Equal(2, count);
        using var sheet = SKBitmap.Decode(path);
        // The red and the blue picture each land in their tile (sorted by path: a/two.png first).
        Assert.Equal(SKColors.Blue, sheet.GetPixel(100, 80 + 100));
        Assert.Equal(SKColors.Red, sheet.GetPixel(300, 80 + 100));
    }

    /// <summary>
    /// Each colour channel may differ by up to 11; alpha is ignored here, so the caller tests it
    /// first.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) < 12 && Math.Abs(a.Green - b.Green) < 12 && Math.Abs(a.Blue - b.Blue) < 12;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
