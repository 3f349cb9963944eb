/*
 * Paints one layered gold coin with a star and writes it as a transparent 256 px PNG. WriteAll is
 * lazy, so the file appears only when its result is enumerated; Save then creates the surface,
 * lets Coin paint it and encodes the outcome. Coin works strictly from back to front, each layer
 * covering part of the one before, and takes its star outline from Star.
 */
using SkiaSharp;

namespace Edgewise.Content.Finish;

/// <summary>The coin that flies off the result screen when a reward is claimed, outlined in the interface's dark ink.</summary>
internal static class CoinSprite
{
    public const int Size = 256;
    public const string CoinPath = "sprites/coin.png";

    private static readonly SKColor Ink = SKColor.Parse("#23324A");

    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        yield return Save(contentRoot, CoinPath, Coin);
    }

    private static string Save(string root, string path, Action<SKCanvas> draw)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces a coin picture already at this path.
        using var stream = File.Create(full);
        data.SaveTo(stream);
        return full;
    }

    // A gold coin seen from the front and a little from above: the dark outline, the rim's thickness showing
    // below the face, a bright edge where the light falls, a raised inner ring and a star stamped in the middle.
    private static void Coin(SKCanvas canvas)
    {
        float c = Size / 2f;
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Ink };
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColor.Parse("#C98A00") };
        using var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColor.Parse("#FFC83D") };
        using var edgeLight = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9f, StrokeCap = SKStrokeCap.Round, Color = SKColor.Parse("#FFF0A8") };
        using var ringShade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8f, Color = SKColor.Parse("#E0A21A") };
        using var ringLight = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5f, Color = SKColor.Parse("#FFE27A") };
        using var starShade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColor.Parse("#C98A00") };
        using var starFace = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColor.Parse("#FFF0A8") };

        canvas.DrawCircle(c, c, 120f, ink);
        canvas.DrawCircle(c, c, 108f, rim);
        // The face sits 7 px above the rim's centre, so about 15 px of rim show at the bottom and
        // only 1 px at the top, which gives the coin its thickness.
        float face = c - 7f;
        canvas.DrawCircle(c, face, 100f, gold);
        using (var arc = new SKPath())
        {
            // Angles run clockwise from the right, so 200 to 295 degrees covers the upper left to
            // just past the top. The 9 px stroke stays inside the face's radius of 100.
            arc.AddArc(new SKRect(c - 88f, face - 88f, c + 88f, face + 88f), 200f, 95f);
            canvas.DrawPath(arc, edgeLight);
        }
        canvas.DrawCircle(c, face + 2f, 68f, ringLight);
        // This ring covers radii 64 to 72 and hides most of the lighter one, which lies 2 px
        // lower. Only a half-pixel line of light is left, inside the top and below the bottom.
        canvas.DrawCircle(c, face, 68f, ringShade);
        using var star = Star(c, face, 46f, 19f);
        canvas.Save();
        // The same star is drawn twice, first shifted as its shadow. Restore removes the shift so
        // the bright star lands on the coin's centre.
        canvas.Translate(3f, 4f);
        canvas.DrawPath(star, starShade);
        canvas.Restore();
        canvas.DrawPath(star, starFace);
    }

    private static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, alternate between tip and notch. The start at -90
            // degrees puts the first tip straight up: for centre (128, 121) and radius 46 it is
            // (128, 75).
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }
}
