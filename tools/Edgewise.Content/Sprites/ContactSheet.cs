/*
 * Builds one overview picture from the PNG files on disk. Write lists the files, sizes the canvas
 * from their number, paints the sky and title, and then fills a grid of tiles from left to right
 * and top to bottom. The canvas height depends on the file count, so the list must be complete
 * before the surface is created. The finished surface is encoded to PNG only after the last tile
 * is drawn.
 */
using SkiaSharp;

namespace Edgewise.Content.Sprites;

/// <summary>
/// One PNG of every picture under content/sprites/, each in a tile on the game's sky colours with its file name, so
/// the whole interface can be reviewed side by side for one style.
/// </summary>
public static class ContactSheet
{
    public const string DefaultPath = "docs/contact-sheet.png";
    private const int Tile = 200;
    private const int Columns = 8;
    private const int Label = 28;

    /// <summary>Writes the sheet to <paramref name="output"/> and returns its path and how many pictures it shows.</summary>
    public static (string Path, int Count) Write(string contentRoot, string output)
    {
        // Ordinal sorting keeps the tile order the same whatever order the file system returns or
        // culture is set.
        var sprites = Directory.GetFiles(Path.Combine(contentRoot, "sprites"), "*.png", SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
        // Rounds up so a part-filled last row still gets space: 17 pictures give (17 + 7) / 8 = 3
        // rows.
        int rows = (sprites.Count + Columns - 1) / Columns;
        // With no pictures, one empty row is still reserved, giving 1600 x 308. The extra 80 px
        // hold the title.
        int width = Columns * Tile, height = Math.Max(1, rows) * (Tile + Label) + 80;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                new[] { SKColor.Parse("#8FD3FF"), SKColor.Parse("#FDE8D0") }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, width, height, sky);
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var title = new SKFont(typeface, 40);
        using var small = new SKFont(typeface, 13);
        using var ink = new SKPaint { Color = InterfaceSprites.Ink, IsAntialias = true };
        c.DrawText($"Edgewise interface pictures ({sprites.Count})", 24, 54, SKTextAlign.Left, title, ink);
        using var card = new SKPaint { Color = SKColors.White.WithAlpha(110), IsAntialias = true };
        for (int i = 0; i < sprites.Count; i++)
        {
            // Integer division picks the row: i = 10 is column 2 of row 1, so x = 400 and y = 80 +
            // 228 = 308.
            float x = i % Columns * Tile, y = 80 + i / Columns * (Tile + Label);
            c.DrawRoundRect(new SKRect(x + 6, y + 6, x + Tile - 6, y + Tile + Label - 6), 18, 18, card);
            using var bitmap = SKBitmap.Decode(sprites[i]);
            // A file that cannot be decoded keeps its card and name, and still counts in the
            // returned total.
            if (bitmap != null)
            {
                float inner = Tile - 28;
                // The smaller ratio fits both sides into 172 px without distortion. Small pictures
                // are enlarged too: 128 px grows by about 1.34.
                float k = MathF.Min(inner / bitmap.Width, inner / bitmap.Height);
                float w = bitmap.Width * k, h = bitmap.Height * k;
                using var image = SKImage.FromBitmap(bitmap);
                c.DrawImage(image, new SKRect(x + (Tile - w) / 2f, y + 14 + (inner - h) / 2f, x + (Tile + w) / 2f, y + 14 + (inner + h) / 2f),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            var name = Path.GetRelativePath(Path.Combine(contentRoot, "sprites"), sprites[i]).Replace('\\', '/');
            c.DrawText(name, x + Tile / 2f, y + Tile + 10, SKTextAlign.Center, small, ink);
        }
        var full = Path.GetFullPath(output);
        // The path was made absolute first, so even a bare file name has a parent folder here.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        using (var stream = File.Create(full)) data.SaveTo(stream);
        return (full, sprites.Count);
    }
}
