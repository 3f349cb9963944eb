/*
 * Turns a drawing callback into a PNG: it makes the target folder, draws on a transparent bitmap,
 * encodes it and returns the full path.
 */
using SkiaSharp;

namespace Edgewise.Content.Sprites;

/// <summary>Draws one square picture with SkiaSharp and writes it as a PNG under content/.</summary>
internal static class SpriteFile
{
    public static string Write(string contentRoot, string path, Action<SKCanvas> draw, int size = KnifeSprites.Size)
    {
        var full = Path.Combine(contentRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The canvas is disposed before encoding, so the drawing is finished when the pixels are
        // read.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces a picture already at this path.
        using var stream = File.Create(full);
        data.SaveTo(stream);
        return full;
    }
}
