/*
 * Draws nine praise words and one flame with SkiaSharp and writes them as PNG files under a
 * content root. WriteAll drives the work lazily: each step of its enumeration has Word or Flame
 * paint a new surface and passes it to Save, which encodes it, disposes it and returns the file's
 * full path. Nothing is drawn until a caller enumerates the result, and stopping early leaves the
 * later files unwritten. The words share one typeface, which stays open until the enumeration
 * ends.
 */
using SkiaSharp;

namespace Edgewise.Content.Fever;

/// <summary>
/// The praise pictures and the gauge's flame, in the interface's look: chunky bold words with a thick dark
/// outline, stronger groups warmer in colour; a flame in yellow to hazard red with the same outline.
/// </summary>
internal static class PraiseSprites
{
    /// <summary>The groups of praise, weakest first, with the fill colour of their words.</summary>
    public static readonly (string[] words, SKColor top, SKColor bottom)[] Groups =
    {
        (new[] { "Nice!", "Good!", "Sweet!" }, SKColor.Parse("#FFFFFF"), SKColor.Parse("#DDEBFF")),
        (new[] { "Great!", "Super!", "Juicy!" }, SKColor.Parse("#FFF0A8"), SKColor.Parse("#FFC83D")),
        (new[] { "Awesome!", "Amazing!", "Unstoppable!" }, SKColor.Parse("#FFB3C7"), SKColor.Parse("#FF3B3B")),
    };

    public const int Width = 768;
    public const int Height = 224;
    public const string FlamePath = "sprites/fever-flame.png";

    private static readonly SKColor Outline = SKColor.Parse("#23324A");

    /// <summary>
    /// Both numbers are zero-based positions in Groups, so reordering that table changes which word
    /// a file holds: praise-0-0 is "Nice!" and praise-2-2 is "Unstoppable!".
    /// </summary>
    public static string PathOf(int group, int word) => $"sprites/praise-{group}-{word}.png";

    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        using var typeface = BoldTypeface();
        for (int g = 0; g < Groups.Length; g++)
            for (int w = 0; w < Groups[g].words.Length; w++)
                yield return Save(contentRoot, PathOf(g, w), Word(typeface, Groups[g].words[w], Groups[g].top, Groups[g].bottom));
        yield return Save(contentRoot, FlamePath, Flame());
    }

    /// <summary>
    /// Takes the DejaVu file where the machine has it, otherwise the bold face the system matches
    /// to "sans-serif", so letter shapes can differ between machines. Word measures with the chosen
    /// face, so the fit follows it.
    /// </summary>
    private static SKTypeface BoldTypeface()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        return File.Exists(dejavu) ? SKTypeface.FromFile(dejavu) : SKTypeface.FromFamilyName("sans-serif", SKFontStyle.Bold);
    }

    private static SKSurface Word(SKTypeface typeface, string text, SKColor top, SKColor bottom)
    {
        var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var font = new SKFont(typeface, 150);
        // Long words shrink to fit with room for the outline.
        float width = font.MeasureText(text);
        // The limit is 708 px, 30 px free on each side. A word 1000 px wide at size 150 drops to
        // size 106.2. The metrics are read after this, since they depend on the final size.
        if (width > Width - 60) font.Size *= (Width - 60) / width;
        var metrics = font.Metrics;
        // Ascent is negative in Skia, so this centres the line's full height: with ascent -140 and
        // descent 35 the baseline is 164.5, and the line runs from 24.5 to 199.5 around the middle
        // at 112.
        float baseline = Height / 2f - (metrics.Ascent + metrics.Descent) / 2f;
        // A soft drop shadow, then the outline, then the fill with its gradient.
        using (var shadow = new SKPaint { IsAntialias = true, Color = Outline.WithAlpha(90), Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 26, StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawText(text, Width / 2f, baseline + 8, SKTextAlign.Center, font, shadow);
        // A stroke straddles the letter's edge, so 11 of its 22 px lie outside; the fill drawn
        // afterwards covers the inner half.
        using (var stroke = new SKPaint { IsAntialias = true, Color = Outline, Style = SKPaintStyle.Stroke, StrokeWidth = 22, StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawText(text, Width / 2f, baseline, SKTextAlign.Center, font, stroke);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseline + metrics.Ascent), new SKPoint(0, baseline), new[] { top, bottom }, SKShaderTileMode.Clamp),
        };
        canvas.DrawText(text, Width / 2f, baseline, SKTextAlign.Center, font, fill);
        return surface;
    }

    private static SKSurface Flame()
    {
        const int w = 256, h = 320;
        var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // The outer flame spans y 26 to 296 at most and the inner one starts at 120, leaving a
        // margin for the 6 px of outline outside the shape.
        using var outer = FlamePath2(w / 2f, h - 24, 96, 270);
        using var inner = FlamePath2(w / 2f, h - 40, 52, 160);
        using (var stroke = new SKPaint { IsAntialias = true, Color = Outline, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawPath(outer, stroke);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, h - 24),
                new[] { SKColor.Parse("#FFE13B"), SKColor.Parse("#FF9A1F"), SKColor.Parse("#FF3B3B") }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
        })
            canvas.DrawPath(outer, fill);
        using (var core = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#FFF0A8") })
            canvas.DrawPath(inner, core);
        return surface;
    }

    /// <summary>A teardrop flame standing on (cx, bottom): round at the base, licking up to a point.</summary>
    private static SKPath FlamePath2(float cx, float bottom, float radius, float height)
    {
        // The outline runs from the tip down the right side, across the base and up the left. The
        // two sides use different control points, which makes the flame lean. The caller disposes
        // the path.
        var p = new SKPath();
        float top = bottom - height;
        p.MoveTo(cx, top);
        p.CubicTo(cx + radius * 0.35f, top + height * 0.3f, cx + radius * 1.25f, bottom - radius * 1.4f, cx + radius, bottom - radius * 0.55f);
        // The base curve bends towards its control points without reaching them, so its lowest
        // point is a tenth of the radius above bottom: 9.6 px for radius 96.
        p.CubicTo(cx + radius * 0.8f, bottom + radius * 0.05f, cx - radius * 0.8f, bottom + radius * 0.05f, cx - radius, bottom - radius * 0.55f);
        p.CubicTo(cx - radius * 1.15f, bottom - radius * 1.1f, cx - radius * 0.6f, top + height * 0.45f, cx - radius * 0.15f, top + height * 0.25f);
        p.QuadTo(cx - radius * 0.05f, top + height * 0.12f, cx, top);
        p.Close();
        return p;
    }

    private static string Save(string root, string path, SKSurface surface)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Save takes ownership of the surface, so a caller must not use it again. An existing file
        // of the same name is replaced.
        using (surface)
        using (var image = surface.Snapshot())
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(full))
            data.SaveTo(stream);
        return full;
    }
}
