using System.Numerics;

namespace Edgewise.Desktop.Overlay;

/// <summary>
/// Where the pause card and its controls sit in a picture of the given size (picture pixels, origin top
/// left): one centred card with a heading and a column of big controls, scaled from the 1080 x 1920 layout.
/// </summary>
public readonly record struct MenuLayout(float Width, float Height)
{
    public float Scale => MathF.Min(Width / 1080f, Height / 1920f);
    public float RowHeight => 128f * Scale;
    public float RowGap => 24f * Scale;
    public float HeadingHeight => 180f * Scale;
    public float CardWidth => MathF.Min(Width * 0.86f, 860f * Scale);
    public float Padding => 48f * Scale;

    public Vector4 Card(int count)
    {
        float h = HeadingHeight + count * RowHeight + (count - 1) * RowGap + 2 * Padding;
        return new Vector4((Width - CardWidth) * 0.5f, (Height - h) * 0.5f, CardWidth, h);
    }

    /// <summary>Control <paramref name="index"/> of <paramref name="count"/> as x, y, width, height.</summary>
    public Vector4 Row(int index, int count)
    {
        var card = Card(count);
        float y = card.Y + Padding + HeadingHeight + index * (RowHeight + RowGap);
        return new Vector4(card.X + Padding, y, card.Z - 2 * Padding, RowHeight);
    }

    /// <summary>The control under <paramref name="at"/>, or -1.</summary>
    public int HitTest(Vector2 at, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var r = Row(i, count);
            if (at.X >= r.X && at.X < r.X + r.Z && at.Y >= r.Y && at.Y < r.Y + r.W) return i;
        }
        return -1;
    }

    /// <summary>The bar of a volume control: the right part of its row, clear of its name, as x, y, width, height.</summary>
    public Vector4 Slider(int index, int count)
    {
        var r = Row(index, count);
        float pad = r.W * 0.3f;
        return new Vector4(r.X + r.Z * 0.62f, r.Y + pad, r.Z * 0.38f - pad, r.W - 2 * pad);
    }

    /// <summary>The volume a press at <paramref name="at"/> on control <paramref name="index"/>'s bar means, in tenths.</summary>
    public float SliderValue(Vector2 at, int index, int count)
    {
        var s = Slider(index, count);
        float v = s.Z <= 0 ? 0 : (at.X - s.X) / s.Z;
        return MathF.Round(Math.Clamp(v, 0f, 1f) * 10f) / 10f;
    }
}
