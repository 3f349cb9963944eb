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
        using var stream = File.Create(full);
        data.SaveTo(stream);
        return full;
    }

    private static void Coin(SKCanvas canvas)
    {
        float c = Size / 2f;
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Ink };
        using var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColor.Parse("#FFC83D") };
        using var light = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14f, Color = SKColor.Parse("#FFF0A8") };
        canvas.DrawCircle(c, c, 118f, ink);
        canvas.DrawCircle(c, c, 106f, gold);
        canvas.DrawCircle(c, c, 70f, light);
    }
}
