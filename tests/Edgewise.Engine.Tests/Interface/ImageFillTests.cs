using System.Numerics;
using Edgewise.Engine.Interface;
using Xunit;

namespace Edgewise.Engine.Tests.Interface;

public sealed class ImageFillTests
{
    // Picture points (u right, v down): centre of each edge's side and the four diagonals, just inside the picture.
    public static TheoryData<float, string, bool[]> RadialFromTop => new()
    {
        //                        right   bottom  left    top-l   top-r   bot-r   bot-l
        { 0f,    "nothing",   new[] { false, false, false, false, false, false, false } },
        { 0.25f, "quarter",   new[] { true,  false, false, false, true,  false, false } },
        { 0.5f,  "half",      new[] { true,  true,  false, false, true,  true,  false } },
        { 0.8f,  "most",      new[] { true,  true,  true,  false, true,  true,  true  } },
        { 1f,    "all",       new[] { true,  true,  true,  true,  true,  true,  true  } },
    };

    private static readonly Vector2[] Probes =
    {
        new(0.9f, 0.5f), new(0.5f, 0.9f), new(0.1f, 0.5f),
        new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.8f, 0.8f), new(0.2f, 0.8f),
    };

    [Theory]
    [MemberData(nameof(RadialFromTop))]
    public void A_clockwise_radial_fill_from_twelve_o_clock_shows_the_right_slice(float amount, string _, bool[] inside)
    {
        for (int i = 0; i < Probes.Length; i++)
            Assert.True(inside[i] == ImageFill.RadialContains(Probes[i], amount, FillOrigin.Top, clockwise: true),
                $"point {Probes[i]} at fill {amount}: expected {(inside[i] ? "shown" : "hidden")}");
    }

    [Theory]
    // Counter-clockwise from the top, a quarter covers the upper left, not the upper right.
    [InlineData(FillOrigin.Top, false, 0.25f, 0.2f, 0.2f, true)]
    [InlineData(FillOrigin.Top, false, 0.25f, 0.8f, 0.2f, false)]
    // From the right edge clockwise on screen, a quarter sweeps down to six o'clock.
    [InlineData(FillOrigin.Right, true, 0.25f, 0.8f, 0.8f, true)]
    [InlineData(FillOrigin.Right, true, 0.25f, 0.8f, 0.2f, false)]
    // From the bottom clockwise the first quarter is the lower left.
    [InlineData(FillOrigin.Bottom, true, 0.25f, 0.2f, 0.8f, true)]
    [InlineData(FillOrigin.Left, true, 0.25f, 0.2f, 0.2f, true)]
    [InlineData(FillOrigin.Default, true, 0.25f, 0.8f, 0.2f, true)]
    public void Radial_fills_start_at_their_origin_and_turn_their_way(FillOrigin origin, bool clockwise, float amount, float u, float v, bool shown) =>
        Assert.Equal(shown, ImageFill.RadialContains(new Vector2(u, v), amount, origin, clockwise));

    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, -90f, 0f)]
    [InlineData(FillOrigin.Top, false, 0.5f, -90f, -270f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, 360f)]
    [InlineData(FillOrigin.Bottom, true, 1.5f, 90f, 450f)]
    public void The_pie_sector_for_plain_drawing_matches_the_slice(FillOrigin origin, bool clockwise, float amount, float start, float end)
    {
        ImageFill.RadialSector(amount, origin, clockwise, out var s, out var e);
        Assert.Equal(start, s, 3);
        Assert.Equal(end, e, 3);
        // Both forms agree: the middle of the sector is inside the slice.
        float mid = (s + e) * 0.5f * MathF.PI / 180f;
        var uv = new Vector2(0.5f + 0.3f * MathF.Cos(mid), 0.5f + 0.3f * MathF.Sin(mid));
        Assert.True(ImageFill.RadialContains(uv, amount, origin, clockwise));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 100, 200, 100, 50, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 400, 200, 100, 50, 0.75f, 0, 0.25f, 1)]
    // A gauge rising from the bottom: the lower part of the screen rectangle and the lower part of the picture (high v).
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 100, 200, 400, 12.5f, 0, 0.75f, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 100, 237.5f, 400, 12.5f, 0, 0, 1, 0.25f)]
    public void Strip_fills_cut_the_rectangle_and_the_picture_alike(FillMethod method, FillOrigin origin,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var rect = new Rect(100, 200, 400, 50);
        var shown = ImageFill.StripRect(rect, method, origin, 0.25f, out var uv);
        Assert.Equal(new Rect(x, y, w, h), shown);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Fill_amounts_outside_zero_to_one_are_held_at_the_ends(float amount, float expectedWidthFraction)
    {
        var shown = ImageFill.StripRect(new Rect(0, 0, 100, 10), FillMethod.Horizontal, FillOrigin.Left, amount, out _);
        Assert.Equal(100 * expectedWidthFraction, shown.width);
    }

    [Theory]
    [InlineData(200, 100, 0, 25, 100, 50)]
    [InlineData(50, 100, 25, 0, 50, 100)]
    [InlineData(100, 100, 0, 0, 100, 100)]
    public void Preserving_the_aspect_fits_the_picture_centred(float pw, float ph, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), ImageFill.FitAspect(new Rect(0, 0, 100, 100), new Vector2(pw, ph)));
}
