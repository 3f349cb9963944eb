/*
 * Draws the pause menu, button washes, focus rings and messages straight through raylib, so each
 * call must fall inside the frame's drawing and whatever is drawn later lies on top. PauseMenu
 * supplies the items and their state, MenuLayout supplies the rectangles, and nothing is
 * remembered between calls but the font cache. Rectangles arrive as Vector4 with X and Y the
 * corner, Z the width and W the height. The shapes go through Rounded and FocusRing, which turn a
 * pixel radius into raylib's roundness.
 */
using System.Numerics;
using Edgewise.Desktop.Overlay;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Paints the desktop's own layer over the scene, in picture pixels: the pause card (the result screen's card
/// style: a dimmed frame, a white rounded card, big rounded controls), the pointer's hover and press on the
/// game's buttons, the focus ring, and short messages. Drawn only while one of them shows.
/// </summary>
public sealed class OverlayPainter
{
    private static readonly Color Dim = new(20, 28, 44, 150);
    private static readonly Color Card = new(255, 255, 255, 235);
    private static readonly Color Ink = new(0x23, 0x32, 0x4A, 255);
    private static readonly Color Primary = new(0x39, 0xC4, 0x5A, 255);
    private static readonly Color Secondary = new(0x3A, 0xA0, 0xFF, 255);
    private static readonly Color Ring = new(0xFF, 0xC8, 0x3D, 255);
    private static readonly Color Shadow = new(0, 0, 0, 60);

    /// <summary>
    /// Handed in and not released here; fonts are asked for again at the size of each text.
    /// </summary>
    private readonly FontCache _fonts;

    public OverlayPainter(FontCache fonts) => _fonts = fonts;

    public void DrawMenu(PauseMenu menu, in MenuLayout layout)
    {
        // The cast drops the fraction, so one more pixel covers the edge: a width of 1080.6 gives
        // 1081.
        Raylib.DrawRectangle(0, 0, (int)layout.Width + 1, (int)layout.Height + 1, Dim);
        var items = menu.Items;
        var card = layout.Card(items.Count);
        float radius = 24f * layout.Scale;
        var cardRect = new Rectangle(card.X, card.Y, card.Z, card.W);
        // The shadow goes first, shifted right and down, so that only its edge shows beyond the
        // card.
        Rounded(new Rectangle(card.X + 6 * layout.Scale, card.Y + 10 * layout.Scale, card.Z, card.W), radius, Shadow);
        Rounded(cardRect, radius, Card);
        float headingSize = 84f * layout.Scale;
        Centred(menu.Heading, new Vector2(card.X + card.Z * 0.5f, card.Y + layout.Padding + layout.HeadingHeight * 0.45f), headingSize, Ink);

        float textSize = 52f * layout.Scale;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = layout.Row(i, items.Count);
            var rect = new Rectangle(r.X, r.Y, r.Z, r.W);
            var fill = item == MenuItem.Resume ? Primary : Secondary;
            // Pressed is tested before hover, since a pressed item usually has the pointer over it
            // too and must darken, not lighten.
            if (i == menu.Pressed) fill = Shade(fill, 0.78f);
            else if (i == menu.Hover) fill = Shade(fill, 1.22f);
            Rounded(rect, radius, fill);
            // Follows the fill so that the row's own colour cannot cover the ring.
            if (i == menu.Focus) FocusRing(rect, radius, layout.Scale);
            var label = menu.Label(item);
            // Only null means no slider; a value of 0 still draws its track.
            if (menu.SliderOf(item) is { } value)
            {
                float small = textSize * 0.85f;
                Text(label, new Vector2(r.X + 28 * layout.Scale, r.Y + (r.W - small) * 0.5f), small, Color.White);
                var s = layout.Slider(i, items.Count);
                Rounded(new Rectangle(s.X, s.Y, s.Z, s.W), s.W * 0.5f, new Color(255, 255, 255, 90));
                // The fill is never shorter than the track is high, so its ends stay round. On a
                // 300 x 20 track 0.5 fills 150, while 0.02 would give 6 and is drawn as 20.
                Rounded(new Rectangle(s.X, s.Y, MathF.Max(s.W, s.Z * value), s.W), s.W * 0.5f, Color.White);
            }
            else Centred(label, new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f), textSize, Color.White);
        }
    }

    /// <summary>The pointer over a game button: a light wash, darker while pressed.</summary>
    /// <param name="radius">The button's own corner radius in picture pixels, so the wash follows its shape.</param>
    public void DrawButtonState(Vector4 rect, bool pressed, float radius)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Z, rect.W);
        Rounded(r, radius, pressed ? new Color(0, 0, 0, 70) : new Color(255, 255, 255, 70));
    }

    /// <summary>The keyboard or pad focus on a game button.</summary>
    public void DrawFocus(Vector4 rect, float radius, float scale)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Z, rect.W);
        FocusRing(r, radius, scale);
    }

    /// <summary>A short message in a pill near the bottom of the picture.</summary>
    public void DrawToast(string text, float alpha, float width, float height)
    {
        // A 1080 x 1920 picture gives 1, and the tighter side decides: 540 x 1920 gives 0.5.
        float scale = MathF.Min(width / 1080f, height / 1920f);
        float size = MathF.Max(14f, 40f * scale);
        var font = _fonts.Get(size);
        var measured = Raylib.MeasureTextEx(font, text, size, size / 24f);
        float padX = 32f * scale, padY = 20f * scale;
        // A long folder name shrinks the text rather than running past the picture.
        float room = width - 16f - 2 * padX;
        // The second test keeps a text of no width out of the division when room is negative.
        if (measured.X > room && measured.X > 0)
        {
            // Width grows in step with size, so the ratio gives the size that fits: 40 with a
            // measured 1600 and room for 1000 becomes 25. It is measured again because the font
            // for the new size may differ slightly.
            size = MathF.Max(10f, size * room / measured.X);
            font = _fonts.Get(size);
            measured = Raylib.MeasureTextEx(font, text, size, size / 24f);
        }
        float w = MathF.Min(width - 16f, measured.X + 2 * padX), h = measured.Y + 2 * padY;
        var rect = new Rectangle((width - w) * 0.5f, height * 0.82f, w, h);
        // The clamp comes before the cast, so an alpha outside 0 to 1 cannot wrap round; 0.5 gives
        // 110.
        byte a = (byte)Math.Clamp(alpha * 220f, 0f, 255f);
        Rounded(rect, h * 0.5f, new Color((byte)0x23, (byte)0x32, (byte)0x4A, a));
        Raylib.DrawTextEx(font, text, new Vector2(rect.X + (w - measured.X) * 0.5f, rect.Y + padY), size, size / 24f,
            new Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(alpha * 255f, 0f, 255f)));
    }

    private void FocusRing(Rectangle r, float radius, float scale)
    {
        float gap = 8f * scale, thick = MathF.Max(3f, 8f * scale);
        var outer = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        // Adding the gap to the radius keeps the ring's corners parallel to the button's. At scale
        // 1, a 200 x 100 button with radius 24 gets a 216 x 116 ring with radius 32.
        float roundness = Roundness(outer, radius + gap);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, thick, Ring);
    }

    private void Centred(string text, Vector2 centre, float size, Color color)
    {
        var font = _fonts.Get(size);
        var m = Raylib.MeasureTextEx(font, text, size, size / 24f);
        // Rounded to whole pixels, as text drawn between pixels looks blurred.
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(centre.X - m.X * 0.5f), MathF.Round(centre.Y - m.Y * 0.5f)), size, size / 24f, color);
    }

    private void Text(string text, Vector2 at, float size, Color color) =>
        Raylib.DrawTextEx(_fonts.Get(size), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, size / 24f, color);

    private static void Rounded(Rectangle r, float radius, Color c) => Raylib.DrawRectangleRounded(r, Roundness(r, radius), 12, c);

    /// <summary>
    /// raylib takes roundness as a share of half the shorter side, so radius 24 on 400 x 100 is 48
    /// / 100 = 0.48. Anything past a half circle stops at 1, and a side under one pixel counts as
    /// one to avoid dividing by zero.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) =>
        Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>
    /// Brightening can pass 255, as blue 255 x 1.22 = 311 does, so channels are clamped before the
    /// cast to byte. Alpha is kept.
    /// </summary>
    private static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
