/*
 * Draws a fixed set of interface pictures in code and saves them as PNG files. The table All pairs
 * each path and size with a drawing method; WriteAll walks it and hands each entry to Write, which
 * makes a transparent canvas, runs the drawing and encodes the result. The drawing methods share
 * the palette and the Fill and Stroke paints, and they rely on paint order: whatever is drawn
 * later covers what came before, so shadows and wide ink strokes go first. Many offsets are fixed
 * pixels chosen for the sizes in All, so changing a size there means checking its drawing method
 * as well.
 */
using SkiaSharp;

namespace Edgewise.Content.Sprites;

/// <summary>
/// The interface's own pictures in the house style: rounded shapes (24 px corners at the 1080 x 1920 layout), a 6 px
/// dark outline, a darker lip under every button so it reads as pressable, and the palette's interface colours.
/// </summary>
public static class InterfaceSprites
{
    /// <summary>
    /// Public because the contact sheet writes its title and labels in the same colour.
    /// </summary>
    public static readonly SKColor Ink = SKColor.Parse("#23324A");
    private static readonly SKColor Primary = SKColor.Parse("#39C45A");
    private static readonly SKColor Secondary = SKColor.Parse("#3AA0FF");
    private static readonly SKColor Disabled = SKColor.Parse("#B8B8B8");
    private static readonly SKColor Gold = SKColor.Parse("#FFC83D");
    private const float Outline = 6f;
    private const float Corner = 24f;

    /// <summary>
    /// The closing slash matters, since file names are appended to this directly.
    /// </summary>
    public const string Folder = "sprites/ui/";

    /// <summary>Every picture this class makes: its path under content/, its size and how it is drawn.</summary>
    public static readonly (string Path, int Width, int Height, Action<SKCanvas, int, int> Draw)[] All =
    {
        (Folder + "button-primary.png", 320, 128, (c, w, h) => Button(c, w, h, Primary)),
        (Folder + "button-secondary.png", 320, 128, (c, w, h) => Button(c, w, h, Secondary)),
        (Folder + "button-disabled.png", 320, 128, (c, w, h) => Button(c, w, h, Disabled)),
        (Folder + "panel.png", 256, 256, Panel),
        (Folder + "cell.png", 160, 160, (c, w, h) => Cell(c, w, h, glow: false, inUse: false)),
        (Folder + "cell-glow.png", 160, 160, (c, w, h) => Cell(c, w, h, glow: true, inUse: false)),
        (Folder + "cell-in-use.png", 160, 160, (c, w, h) => Cell(c, w, h, glow: false, inUse: true)),
        (Folder + "restart.png", 128, 128, Restart),
        (Folder + "upgrade.png", 128, 128, Upgrade),
        (Folder + "shop.png", 128, 128, Shop),
        (Folder + "finger.png", 192, 256, Finger),
        (Folder + "shield.png", 128, 128, Shield),
        (Folder + "fever-gauge.png", 96, 512, FeverGauge),
        (Folder + "progress-bar.png", 512, 64, ProgressBar),
        (Folder + "ribbon-win.png", 512, 160, (c, w, h) => Ribbon(c, w, h, SKColor.Parse("#FFD34D"), SKColor.Parse("#F5A623"))),
        (Folder + "ribbon-lose.png", 512, 160, (c, w, h) => Ribbon(c, w, h, SKColor.Parse("#C9D3DC"), SKColor.Parse("#8A99A8"))),
    };

    /// <summary>
    /// Runs lazily: a picture is drawn and saved only when the caller asks for the next path, so
    /// calling this without enumerating the result writes nothing, and stopping early leaves the
    /// later files unwritten.
    /// </summary>
    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        foreach (var (path, w, h, draw) in All) yield return Write(contentRoot, path, w, h, c => draw(c, w, h));
    }

    /// <summary>
    /// Creates missing folders, replaces an existing file and returns the path it wrote. The canvas
    /// belongs to the surface, which is disposed on return, so the draw callback must not keep it.
    /// </summary>
    public static string Write(string contentRoot, string path, int width, int height, Action<SKCanvas> draw)
    {
        var full = Path.Combine(contentRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(full);
        data.SaveTo(stream);
        return full;
    }

    /// <summary>
    /// Each call makes a new paint that the caller must dispose; the same goes for Stroke.
    /// </summary>
    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so a width of 6 reaches 3 px to either side. The insets in
    /// the drawing methods allow for that outer half, and round joins keep the corners soft.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Keeps k of each channel and leaves alpha alone. k must lie in 0..1 so the results fit a
    /// byte: 196 * 0.72 = 141.12 becomes 141.
    /// </summary>
    private static SKColor Darker(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction k of its way to white: 0 changes nothing and 1 gives white.
    /// For example, 57 with k = 0.35 becomes 57 + 198 * 0.35 = 126.3, cut to 126.
    /// </summary>
    private static SKColor Lighter(SKColor c, float k) =>
        new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);

    // A chunky button: outline, a darker lip below, the face, a soft highlight across its top.
    private static void Button(SKCanvas c, int w, int h, SKColor face)
    {
        // Comes to 4 px: 3 for the outer half of the outline and 1 spare, so the smoothed edge is
        // not cut off by the picture's border.
        float o = Outline / 2f + 1f;
        var outer = new SKRect(o, o, w - o, h - o);
        // The lip fills the whole shape, and the face then covers all but its lowest 12 px. That
        // strip is what shows as the lip.
        using (var lip = Fill(Darker(face, 0.72f))) c.DrawRoundRect(outer, Corner, Corner, lip);
        var top = new SKRect(o, o, w - o, h - o - 12f);
        using (var fill = Fill(face)) c.DrawRoundRect(top, Corner, Corner, fill);
        // At a height of 128 the highlight runs from y = 12 to 4 + 116 * 0.42, about 53, so it
        // stays in the upper part of the face.
        var shine = new SKRect(o + 14f, o + 8f, w - o - 14f, o + (h - 12f) * 0.42f);
        using (var light = Fill(Lighter(face, 0.35f).WithAlpha(150))) c.DrawRoundRect(shine, Corner * 0.6f, Corner * 0.6f, light);
        // Drawn last so the outline covers the edges of both the lip and the face.
        using var edge = Stroke(Ink, Outline);
        c.DrawRoundRect(outer, Corner, Corner, edge);
    }

    // The card every screen uses: white at 92 % over a soft shadow.
    private static void Panel(SKCanvas c, int w, int h)
    {
        // The bottom margin is larger than the top one because the shadow sits 8 px lower and its
        // blur needs room to fade. At 256 px the shadow ends at 242, leaving 14 px.
        var card = new SKRect(16, 12, w - 16, h - 22);
        using (var shadow = new SKPaint { Color = Ink.WithAlpha(70), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7f) })
            c.DrawRoundRect(new SKRect(card.Left, card.Top + 8, card.Right, card.Bottom + 8), Corner, Corner, shadow);
        using var white = Fill(SKColors.White.WithAlpha(235));
        c.DrawRoundRect(card, Corner, Corner, white);
    }

    // A shop cell: a rounded square well; glowing when it accepts a drop, ringed green for the knife in use.
    private static void Cell(SKCanvas c, int w, int h, bool glow, bool inUse)
    {
        // This margin is wider than the outline needs; it leaves room for the halo, which starts 4
        // px from the border and so extends 8 px beyond the well.
        float o = 12f;
        var r = new SKRect(o, o, w - o, h - o);
        // The halo goes under the opaque well, so only its rim remains visible as a glow.
        if (glow)
            using (var halo = new SKPaint { Color = SKColor.Parse("#7CFFA0"), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f) })
                c.DrawRoundRect(new SKRect(4, 4, w - 4, h - 4), Corner, Corner, halo);
        using (var well = Fill(SKColor.Parse("#E6EEF7"))) c.DrawRoundRect(r, Corner, Corner, well);
        // The darker band is 18 px high, but the next rectangle repaints it in the well's colour
        // from 10 px down. A thin shaded strip remains along the top, which makes the cell look
        // sunken.
        using (var inner = Fill(SKColor.Parse("#D3DEEA"))) c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Top + 18), Corner, Corner, inner);
        using (var fillTop = Fill(SKColor.Parse("#E6EEF7"))) c.DrawRect(new SKRect(r.Left + 4, r.Top + 10, r.Right - 4, r.Top + 22), fillTop);
        // The ring is 8.4 px wide and centred 8 px inside the edge, so it covers 3.8 to 12.2 px
        // and stays clear of the outline's inner 3 px.
        if (inUse)
            using (var ring = Stroke(Primary, Outline * 1.4f))
                c.DrawRoundRect(new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 8), Corner - 6, Corner - 6, ring);
        using var edge = Stroke(Ink, Outline);
        c.DrawRoundRect(r, Corner, Corner, edge);
        // Comes after the outline because the badge overlaps the cell's corner and must lie on top
        // of it.
        if (inUse)
        {
            // A small green badge with a tick in the corner.
            using (var badge = Fill(Primary)) c.DrawCircle(w - 30, 30, 20, badge);
            using (var ring = Stroke(Ink, 4f)) c.DrawCircle(w - 30, 30, 20, ring);
            using var tick = Stroke(SKColors.White, 6f);
            using var p = new SKPath();
            p.MoveTo(w - 39, 30); p.LineTo(w - 32, 37); p.LineTo(w - 20, 23);
            c.DrawPath(p, tick);
        }
    }

    // Round arrows chasing each other: the restart button's icon.
    private static void Restart(SKCanvas c, int w, int h)
    {
        // At 128 px the radius is 38.4; with half of the 26 px stroke the arc reaches about 51 px
        // from the centre, inside the 64 available.
        float cx = w / 2f, cy = h / 2f, r = w * 0.3f;
        var arc = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using var p = new SKPath();
        // Angles run clockwise from the right because y points down. Starting at -60 and sweeping
        // 300 ends at 240 degrees, leaving a 60 degree gap at the top for the arrowhead.
        p.AddArc(arc, -60, 300);
        // The same path is stroked twice: 14 px of white over 26 px of ink leaves 6 px of outline
        // on each side.
        using (var ink = Stroke(Ink, 26f)) c.DrawPath(p, ink);
        using (var white = Stroke(SKColors.White, 14f)) c.DrawPath(p, white);
        // The head sits on the arc's end and points along it.
        float end = 240f * MathF.PI / 180f;
        var at = new SKPoint(cx + r * MathF.Cos(end), cy + r * MathF.Sin(end));
        // The tangent of the circle in the direction of the sweep. At 240 degrees it is about
        // (0.87, -0.5), which points right and up into the gap. Changing the arc's end means
        // changing the angle above too.
        var along = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
        var outward = new SKPoint(MathF.Cos(end), MathF.Sin(end));
        using var head = new SKPath();
        // The tip lies 26 px ahead of the arc's end. The two base corners lie 24 px to either side
        // and 4 px back, so the head overlaps the shaft and hides its round end.
        head.MoveTo(at.X + along.X * 26f, at.Y + along.Y * 26f);
        head.LineTo(at.X + outward.X * 24f - along.X * 4f, at.Y + outward.Y * 24f - along.Y * 4f);
        head.LineTo(at.X - outward.X * 24f - along.X * 4f, at.Y - outward.Y * 24f - along.Y * 4f);
        head.Close();
        // Half of this stroke survives under the white fill, giving the head a 5 px outline.
        using (var ink = Stroke(Ink, 10f)) c.DrawPath(head, ink);
        using (var white = Fill(SKColors.White)) c.DrawPath(head, white);
    }

    // A bold up arrow on a gold disc: sharpness up.
    private static void Upgrade(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f;
        // The radius is 56.32 px at 128; with half the ring's stroke it comes to about 59, just
        // inside the picture.
        using (var disc = Fill(Gold)) c.DrawCircle(cx, cy, w * 0.44f, disc);
        using (var ring = Stroke(Ink, Outline)) c.DrawCircle(cx, cy, w * 0.44f, ring);
        using var arrow = new SKPath();
        // The offsets are pixels from the centre and do not scale with w or h: a head 64 px wide
        // on a shaft 26 px wide.
        arrow.MoveTo(cx, cy - 36); arrow.LineTo(cx + 32, cy + 2); arrow.LineTo(cx + 13, cy + 2); arrow.LineTo(cx + 13, cy + 34);
        arrow.LineTo(cx - 13, cy + 34); arrow.LineTo(cx - 13, cy + 2); arrow.LineTo(cx - 32, cy + 2); arrow.Close();
        using (var ink = Stroke(Ink, Outline)) c.DrawPath(arrow, ink);
        using (var white = Fill(SKColors.White)) c.DrawPath(arrow, white);
    }

    // A shopping bag with a knife's edge across it: the shop's open button.
    private static void Shop(SKCanvas c, int w, int h)
    {
        var bag = new SKRect(22, 44, w - 22, h - 14);
        // The upper half of an oval whose middle is at y = 44, the bag's top edge. It is drawn
        // first so the bag hides the ends of the handle.
        using (var handle = Stroke(Ink, 10f)) c.DrawArc(new SKRect(42, 18, w - 42, 70), 180, 180, false, handle);
        using (var fill = Fill(Secondary)) c.DrawRoundRect(bag, 16, 16, fill);
        using (var edge = Stroke(Ink, Outline)) c.DrawRoundRect(bag, 16, 16, edge);
        using var blade = new SKPath();
        // A long, thin triangle from the lower left to the upper right; at 128 px its corners are
        // (36, 92), (98, 62) and (84, 88).
        blade.MoveTo(36, h - 36); blade.LineTo(w - 30, 62); blade.LineTo(w - 44, 88); blade.Close();
        using (var steel = Fill(SKColor.Parse("#E9EEF3"))) c.DrawPath(blade, steel);
        using (var ink = Stroke(Ink, 4f)) c.DrawPath(blade, ink);
    }

    // A pointing hand, fingertip at the top centre, for the tutorial's taps.
    private static void Finger(SKCanvas c, int w, int h)
    {
        using var hand = new SKPath();
        // About 65 at a width of 192, so the finger covers x from 43 to 87 with its tip at y = 10.
        // The other parts of the hand are placed relative to it.
        float cx = w * 0.34f;
        hand.AddRoundRect(new SKRoundRect(new SKRect(cx - 22, 10, cx + 22, 150), 22, 22));
        // The palm starts at y = 110, above the finger's lower end at 150, so the two overlap and
        // merge into one shape.
        hand.AddRoundRect(new SKRoundRect(new SKRect(cx - 40, 110, w - 16, h - 14), 44, 44));
        // Three folded fingers, each 30 px wide, 30 px further right and 6 px lower than the one
        // before.
        for (int i = 0; i < 3; i++)
            hand.AddRoundRect(new SKRoundRect(new SKRect(cx + 16 + i * 30, 104 + i * 6, cx + 46 + i * 30, 170), 15, 15));
        // Merges the overlapping rounded shapes into one outline of the whole hand, or keeps the
        // unmerged path if that gives no result.
        using var simple = hand.Simplify() ?? hand;
        // Twice the usual width, because the skin fill then covers the inner half and leaves the
        // normal 6 px.
        using (var ink = Stroke(Ink, Outline * 2f)) c.DrawPath(simple, ink);
        using (var skin = Fill(SKColor.Parse("#FFE0C2"))) c.DrawPath(simple, skin);
        using (var nail = Fill(SKColor.Parse("#FFF4EA"))) c.DrawRoundRect(new SKRect(cx - 12, 18, cx + 12, 44), 10, 10, nail);
        // The cuff is drawn over the wrist end of the hand and gets its own thinner outline, as it
        // is not part of the hand's path.
        using (var cuff = Fill(Secondary)) c.DrawRoundRect(new SKRect(cx - 34, h - 48, w - 30, h - 18), 12, 12, cuff);
        using (var ink = Stroke(Ink, 4f)) c.DrawRoundRect(new SKRect(cx - 34, h - 48, w - 30, h - 18), 12, 12, ink);
    }

    // The tutorial's input shield: a dim, soft-edged veil that swallows taps on what is not the step's control.
    private static void Shield(SKCanvas c, int w, int h)
    {
        // An alpha of 120 out of 255 is about 47 %, so what lies beneath stays visible but dimmed.
        using var veil = Fill(Ink.WithAlpha(120));
        c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), Corner, Corner, veil);
    }

    // The fever gauge's frame: a tall capsule, the fill goes inside it.
    private static void FeverGauge(SKCanvas c, int w, int h)
    {
        float o = Outline / 2f + 2f;
        var r = new SKRect(o, o, w - o, h - o);
        // A radius of half the picture's width exceeds half of the inset shape's; Skia scales it
        // down to fit, which gives fully round ends. The progress bar gets its round ends the same
        // way from its height.
        using (var well = Fill(SKColors.White.WithAlpha(210))) c.DrawRoundRect(r, w / 2f, w / 2f, well);
        // The gradient starts at the bottom, so the tint goes from orange up to red. Its low alpha
        // keeps it a faint hint inside the well.
        using (var heat = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, h), new SKPoint(0, 0),
                new[] { SKColor.Parse("#FF9A1F").WithAlpha(60), SKColor.Parse("#FF3B3B").WithAlpha(60) }, SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(new SKRect(r.Left + 12, r.Top + 12, r.Right - 12, r.Bottom - 12), w / 2f, w / 2f, heat);
        using var edge = Stroke(Ink, Outline);
        c.DrawRoundRect(r, w / 2f, w / 2f, edge);
    }

    // The progress bar's frame, a flat capsule with the fill's colour hinted in.
    private static void ProgressBar(SKCanvas c, int w, int h)
    {
        float o = Outline / 2f + 2f;
        var r = new SKRect(o, o, w - o, h - o);
        using (var well = Fill(SKColors.White.WithAlpha(230))) c.DrawRoundRect(r, h / 2f, h / 2f, well);
        // A fixed part of the picture, not a live value: at 512 px it runs from x = 13 to about
        // 297.
        using (var fill = Fill(Primary)) c.DrawRoundRect(new SKRect(r.Left + 8, r.Top + 8, r.Left + (r.Width - 16) * 0.6f, r.Bottom - 8), h / 2f, h / 2f, fill);
        using var edge = Stroke(Ink, Outline);
        c.DrawRoundRect(r, h / 2f, h / 2f, edge);
    }

    // The result card's heading: a ribbon with folded tails.
    private static void Ribbon(SKCanvas c, int w, int h, SKColor face, SKColor fold)
    {
        // At a height of 160 the band is 99.2 px high and starts at 22.4. The 8 px lift makes room
        // for the tails, which hang 26 px lower and end near 148.
        float band = h * 0.62f, top = (h - band) / 2f - 8f;
        foreach (int side in new[] { -1, 1 })
        {
            using var tail = new SKPath();
            // Each tail runs inwards past the body's edge at 56 px, so its inner 34 px are hidden
            // behind the body.
            float x0 = side < 0 ? 8 : w - 8, x1 = side < 0 ? 90 : w - 90;
            tail.MoveTo(x0, top + 26); tail.LineTo(x1, top + 26); tail.LineTo(x1, top + band + 26);
            // Multiplying by -26 moves the notch inwards on both sides: to 8 + 26 = 34 on the left
            // and 504 - 26 = 478 on the right, at a width of 512.
            tail.LineTo(x0, top + band + 26); tail.LineTo(x0 + side * -26, top + 26 + band / 2f); tail.Close();
            using (var f = Fill(fold)) c.DrawPath(tail, f);
            using (var e = Stroke(Ink, Outline)) c.DrawPath(tail, e);
        }
        // The body follows both tails so that it covers their inner ends and looks folded in front
        // of them.
        var body = new SKRect(56, top, w - 56, top + band);
        using (var f = Fill(face)) c.DrawRoundRect(body, 14, 14, f);
        using (var shine = Fill(Lighter(face, 0.45f))) c.DrawRoundRect(new SKRect(body.Left + 12, body.Top + 8, body.Right - 12, body.Top + band * 0.35f), 10, 10, shine);
        using (var e = Stroke(Ink, Outline)) c.DrawRoundRect(body, 14, 14, e);
    }
}
