/*
 * Paints three pictures for each entry of KnifeTier.All and one coin, and writes them as 256 px
 * square PNG files. WriteAll yields the full paths lazily, so each picture is made only when the
 * caller asks for the next path. Save owns the surface and the file, and calls back into Knife or
 * Coin to paint on the cleared canvas. Knife builds one set of shapes from the tier's proportions
 * and varies only colours and clipping between the card, silhouette and broken versions, so the
 * three line up.
 */
using Edgewise.Content.Models;
using Edgewise.Engine.Mathematics;
using SkiaSharp;

namespace Edgewise.Content.Finish;

/// <summary>
/// Pictures of the result screen: for every knife tier its card picture (the knife in its colours), its
/// silhouette (drawn under the filling picture) and its broken picture (the knife snapped in two), and the
/// coin that flies off when a reward is claimed. Every outline is the interface's dark ink, 6 px wide.
/// </summary>
internal static class CardSprites
{
    public const int Size = 256;
    public const string CoinPath = "sprites/coin.png";

    /// <summary>
    /// The tier number in these three paths is the index in KnifeTier.All, so a change of order
    /// there moves the pictures to other file names.
    /// </summary>
    public static string IconPath(int tier) => $"sprites/knife-icon-{tier}.png";
    public static string ShadowPath(int tier) => $"sprites/knife-shadow-{tier}.png";
    public static string BrokenPath(int tier) => $"sprites/knife-broken-{tier}.png";

    private static readonly SKColor Ink = SKColor.Parse("#23324A");

    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        for (int i = 0; i < KnifeTier.All.Length; i++)
        {
            var tier = KnifeTier.All[i];
            yield return Save(contentRoot, IconPath(i), c => Knife(c, tier, silhouette: false, broken: false));
            yield return Save(contentRoot, ShadowPath(i), c => Knife(c, tier, silhouette: true, broken: false));
            yield return Save(contentRoot, BrokenPath(i), c => Knife(c, tier, silhouette: false, broken: true));
        }
        yield return Save(contentRoot, CoinPath, Coin);
    }

    private static string Save(string root, string path, Action<SKCanvas> draw)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        // The callback runs at once, while the surface is alive, and before the snapshot that is
        // encoded; it must not keep the canvas.
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(full);
        data.SaveTo(stream);
        return full;
    }

    /// <summary>
    /// Alpha is set to 255, so a tier's blade and handle are painted opaque.
    /// </summary>
    private static SKColor Sk(Color c) => new(c.R8, c.G8, c.B8, 255);

    /// <summary>The knife lying diagonally, point to the top right; a broken one is split across the blade.</summary>
    private static void Knife(SKCanvas canvas, KnifeTier tier, bool silhouette, bool broken)
    {
        float total = tier.BladeLength + tier.HandleLength;
        // Every knife is scaled to 200 px from end to end, whatever its real length: a blade of
        // 1.5 and a handle of 0.5 become 150 and 50 px. The width follows the same scale but stays
        // at least 18 px, so a thin blade remains readable.
        float scale = 200f / total;
        float blade = tier.BladeLength * scale;
        float handle = tier.HandleLength * scale;
        float width = MathF.Max(tier.BladeWidth * scale, 18f);
        canvas.Save();
        canvas.Translate(Size / 2f, Size / 2f);
        // From here on the knife lies along the x axis with its centre at the origin and its point
        // at positive x; a turn of -45 degrees lifts that point to the upper right.
        canvas.RotateDegrees(-45f);
        float left = -(blade + handle) / 2f;
        float guard = left + handle;

        using var bladePath = new SKPath();
        bladePath.MoveTo(guard, -width / 2f);
        bladePath.LineTo(guard + blade * 0.82f, -width / 2f);
        bladePath.LineTo(guard + blade, width * 0.35f);
        bladePath.QuadTo(guard + blade * 0.6f, width / 2f + 4f, guard, width / 2f);
        bladePath.Close();
        var handleRect = new SKRoundRect(new SKRect(left, -width * 0.32f, guard, width * 0.32f), 10f);

        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12f, Color = Ink, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // The silhouette is tested first and uses the ink colour at alpha 110 for both parts. A
        // broken knife is grey whatever its tier's colours.
        var bladeColor = silhouette ? new SKColor(0x23, 0x32, 0x4A, 110) : broken ? SKColor.Parse("#9AA3AD") : Sk(tier.Blade);
        var handleColor = silhouette ? new SKColor(0x23, 0x32, 0x4A, 110) : broken ? SKColor.Parse("#6E7882") : Sk(tier.Handle);

        if (broken)
        {
            // The point drifts away from the rest along a jagged break.
            float at = guard + blade * 0.5f;
            // The polygon encloses the handle side of the break and reaches 20 px past the
            // handle's end, so the outline there is not cut off. Used once as a clip and once as
            // its complement, it gives both pieces matching edges.
            using var jag = new SKPath();
            jag.MoveTo(at - 6f, -width);
            jag.LineTo(at + 6f, -width * 0.2f);
            jag.LineTo(at - 4f, width * 0.2f);
            jag.LineTo(at + 6f, width);
            jag.LineTo(left - 20f, width);
            jag.LineTo(left - 20f, -width);
            jag.Close();
            canvas.Save();
            canvas.ClipPath(jag);
            DrawWhole(canvas, bladePath, handleRect, ink, fill, bladeColor, handleColor);
            canvas.Restore();
            canvas.Save();
            // The move and turn come before the clip, so the jagged edge travels with the point
            // piece. The shift is along the knife's own axes; on the picture it is about 3 px
            // right and 23 px up.
            canvas.Translate(18f, -14f);
            canvas.RotateDegrees(12f, at, 0f);
            canvas.ClipPath(jag, SKClipOperation.Difference);
            DrawWhole(canvas, bladePath, handleRect, ink, fill, bladeColor, handleColor);
            canvas.Restore();
        }
        else
        {
            // The outline must be as translucent as the fill here, or the silhouette would show a
            // solid dark border.
            if (silhouette) ink.Color = new SKColor(0x23, 0x32, 0x4A, 110);
            DrawWhole(canvas, bladePath, handleRect, ink, fill, bladeColor, handleColor);
        }
        canvas.Restore();
    }

    private static void DrawWhole(SKCanvas canvas, SKPath blade, SKRoundRect handle, SKPaint ink, SKPaint fill, SKColor bladeColor, SKColor handleColor)
    {
        // Both outlines go down before either fill. Each fill then hides the ink that crosses the
        // joint at the guard, so blade and handle share one outline, 6 px of the 12 px stroke
        // showing.
        canvas.DrawPath(blade, ink);
        canvas.DrawRoundRect(handle, ink);
        fill.Color = bladeColor;
        canvas.DrawPath(blade, fill);
        fill.Color = handleColor;
        canvas.DrawRoundRect(handle, fill);
    }

    private static void Coin(SKCanvas canvas)
    {
        float c = Size / 2f;
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Ink };
        using var gold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColor.Parse("#FFC83D") };
        using var light = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14f, Color = SKColor.Parse("#FFF0A8") };
        // The discs are stacked from large to small, so 12 px of ink remain around the gold. The
        // light ring covers radii 63 to 77.
        canvas.DrawCircle(c, c, 118f, ink);
        canvas.DrawCircle(c, c, 106f, gold);
        canvas.DrawCircle(c, c, 70f, light);
    }
}
