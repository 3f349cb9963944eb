using Edgewise.Content.Models;
using SkiaSharp;

namespace Edgewise.Content.Sprites;

/// <summary>
/// The four interface pictures of every knife tier, drawn from the same blade outline as the 3D models:
/// the full-colour icon, the outlined icon the shop shows, the silhouette (shadow) and the broken knife.
/// The knife lies on the diagonal, point up and to the right.
/// </summary>
internal static class KnifeSprites
{
    public const int Size = 256;
    private const float Outline = 6f;
    private static readonly SKColor Dark = SKColor.Parse("#23324A");

    public static string IconPath(int tier) => $"sprites/knives/knife-{tier}-icon.png";
    public static string OutlinePath(int tier) => $"sprites/knives/knife-{tier}-outline.png";
    public static string ShadowPath(int tier) => $"sprites/knives/knife-{tier}-shadow.png";
    public static string BrokenPath(int tier) => $"sprites/knives/knife-{tier}-broken.png";

    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        for (int i = 0; i < KnifeTier.All.Length; i++)
        {
            var k = KnifeTier.All[i];
            yield return SpriteFile.Write(contentRoot, IconPath(i), c => Draw(c, k, outlined: false, shadow: false));
            yield return SpriteFile.Write(contentRoot, OutlinePath(i), c => Draw(c, k, outlined: true, shadow: false));
            yield return SpriteFile.Write(contentRoot, ShadowPath(i), c => Draw(c, k, outlined: false, shadow: true));
            yield return SpriteFile.Write(contentRoot, BrokenPath(i), c => DrawBroken(c, k));
        }
    }

    /// <summary>The knife's parts in its own units (world units, y from the point down to the handle's end).</summary>
    private sealed record Parts(SKPath Blade, SKPath Guard, SKPath Handle, float Length);

    private static Parts Build(KnifeTier k, float from = 0f, float to = 1f)
    {
        float L = k.BladeLength;
        var blade = new SKPath();
        const int steps = 32;
        float h0 = from * L, h1 = to * L;
        for (int s = 0; s <= steps; s++)
        {
            float h = h0 + (h1 - h0) * s / steps;
            var (spine, _) = KnifeModels.Outline(k, h);
            if (s == 0) blade.MoveTo(spine, h); else blade.LineTo(spine, h);
        }
        for (int s = steps; s >= 0; s--)
        {
            float h = h0 + (h1 - h0) * s / steps;
            var (_, edge) = KnifeModels.Outline(k, h);
            blade.LineTo(edge, h);
        }
        blade.Close();
        var (gs, ge) = KnifeModels.Outline(k, L);
        float mid = (gs + ge) * 0.5f;
        float guardHalf = Math.Max(k.BladeWidth * 0.62f, 0.08f);
        var guard = new SKPath();
        guard.AddRoundRect(new SKRect(mid - guardHalf, L, mid + guardHalf, L + 0.05f), 0.015f, 0.015f);
        float handleHalf = Math.Max(k.BladeWidth * 0.22f, 0.05f);
        var handle = new SKPath();
        handle.AddRoundRect(new SKRect(mid - handleHalf, L + 0.05f, mid + handleHalf, L + 0.05f + k.HandleLength), handleHalf, handleHalf);
        return new Parts(blade, guard, handle, L + 0.05f + k.HandleLength);
    }

    // Lays the knife's own units onto the picture: centred, on the diagonal, point to the upper right.
    private static void Place(SKCanvas c, KnifeTier k, float length)
    {
        float scale = (Size - 4f * Outline) * 1.08f / length;
        c.Translate(Size / 2f, Size / 2f);
        c.RotateDegrees(45f);
        c.Scale(scale);
        var (gs, ge) = KnifeModels.Outline(k, k.BladeLength);
        c.Translate(-(gs + ge) * 0.5f, -length / 2f);
    }

    private static void Draw(SKCanvas c, KnifeTier k, bool outlined, bool shadow)
    {
        var parts = Build(k);
        c.Save();
        Place(c, k, parts.Length);
        float unit = 1f / c.TotalMatrix.ScaleX;
        if (shadow)
        {
            using var fill = Fill(SKColor.Parse("#3B4658"));
            using var edge = Stroke(SKColor.Parse("#3B4658"), 2f * Outline * unit);
            foreach (var p in new[] { parts.Blade, parts.Guard, parts.Handle }) { c.DrawPath(p, edge); c.DrawPath(p, fill); }
        }
        else
        {
            if (outlined)
            {
                using var edge = Stroke(Dark, 2f * Outline * unit);
                foreach (var p in new[] { parts.Blade, parts.Guard, parts.Handle }) c.DrawPath(p, edge);
            }
            Colour(c, k, parts, unit);
        }
        c.Restore();
    }

    private static void Colour(SKCanvas c, KnifeTier k, Parts parts, float unit)
    {
        using (var handle = Fill(Sk(k.Handle))) c.DrawPath(parts.Handle, handle);
        using (var guard = Fill(Sk(k.Guard))) c.DrawPath(parts.Guard, guard);
        using (var blade = Fill(Sk(k.Blade))) c.DrawPath(parts.Blade, blade);
        // A bright line along the cutting edge: the blade reads as sharp even at phone size.
        using var shine = Stroke(new SKColor(255, 255, 255, 170), 3f * unit);
        c.Save();
        c.ClipPath(parts.Blade);
        var (_, e0) = KnifeModels.Outline(k, k.BladeLength * 0.1f);
        var edgeLine = new SKPath();
        for (int s = 2; s <= 30; s++)
        {
            float h = k.BladeLength * s / 32f;
            var (_, e) = KnifeModels.Outline(k, h);
            if (s == 2) edgeLine.MoveTo(e - 2.5f * unit, h); else edgeLine.LineTo(e - 2.5f * unit, h);
        }
        _ = e0;
        c.DrawPath(edgeLine, shine);
        c.Restore();
    }

    /// <summary>The knife snapped a third of the way up the blade: the tip drifts off turned, with a gap between.</summary>
    private static void DrawBroken(SKCanvas c, KnifeTier k)
    {
        var whole = Build(k);
        var tip = Build(k, 0f, 0.4f);
        var rest = Build(k, 0.4f, 1f);
        c.Save();
        Place(c, k, whole.Length);
        float unit = 1f / c.TotalMatrix.ScaleX;
        using var edge = Stroke(Dark, 2f * Outline * unit);
        foreach (var p in new[] { rest.Blade, whole.Guard, whole.Handle }) c.DrawPath(p, edge);
        Colour(c, k, rest with { Guard = whole.Guard, Handle = whole.Handle }, unit);
        // The tip: lifted away and turned by 25 degrees about the break.
        float breakAt = k.BladeLength * 0.4f;
        c.Translate(k.BladeWidth * 0.3f, -k.BladeLength * 0.06f);
        c.RotateDegrees(25f, 0f, breakAt);
        c.DrawPath(tip.Blade, edge);
        using (var blade = Fill(Sk(k.Blade))) c.DrawPath(tip.Blade, blade);
        c.Restore();
    }

    private static SKColor Sk(Edgewise.Engine.Mathematics.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor colour, float width) => new()
    {
        Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };
}
