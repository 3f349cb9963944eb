/*
 * Draws two 128-pixel icons of one phone, with zigzag lines beside it for on and a red stroke
 * across it for off. WriteAll hands each drawing to SpriteFile.Write as a callback and yields the
 * path of the file written.
 */
using SkiaSharp;

namespace Edgewise.Content.Sprites;

/// <summary>The shop's own pictures: the vibration toggle's on and off icons.</summary>
internal static class ShopSprites
{
    public const string VibrationOn = "sprites/ui/vibration-on.png";
    public const string VibrationOff = "sprites/ui/vibration-off.png";
    private const int Size = 128;

    /// <summary>
    /// Runs lazily: a picture is drawn and written only when the caller steps to its path, so an
    /// unenumerated result writes nothing.
    /// </summary>
    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        yield return SpriteFile.Write(contentRoot, VibrationOn, c => Phone(c, on: true), Size);
        yield return SpriteFile.Write(contentRoot, VibrationOff, c => Phone(c, on: false), Size);
    }

    // A phone with shaking lines beside it, or crossed out.
    private static void Phone(SKCanvas c, bool on)
    {
        var dark = SKColor.Parse("#23324A");
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var line = new SKPaint { Color = dark, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // Coordinates are pixels fixed to the 128 canvas and don't scale with Size; this body is
        // centred on (64, 64).
        var body = new SKRoundRect(new SKRect(42, 20, 86, 108), 10, 10);
        c.DrawRoundRect(body, fill);
        c.DrawRoundRect(body, line);
        if (on)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // Mirrors the zigzag about x = 64: side -1 swings between 28 and 20, side 1
                // between 100 and 108, clear of the body's 42 to 86.
                float x = 64 + side * 36;
                var wave = new SKPath();
                wave.MoveTo(x, 38);
                wave.LineTo(x + side * 8, 50);
                wave.LineTo(x, 64);
                wave.LineTo(x + side * 8, 78);
                wave.LineTo(x, 90);
                c.DrawPath(wave, line);
            }
        }
        else
        {
            using var red = new SKPaint { Color = SKColor.Parse("#FF3B3B"), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round };
            c.DrawLine(22, 22, 106, 106, red);
        }
    }
}
