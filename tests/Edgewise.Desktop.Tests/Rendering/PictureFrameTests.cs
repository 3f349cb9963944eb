/*
 * Checks how PictureFrame places a portrait picture in a window of another shape and converts
 * points between the two. Fit gives the frame in window pixels and keeps the picture's own size
 * beside it; ToPicture, ToWindow and Contains then work from that frame. PortraitIn picks a
 * picture size for a screen, and Letterboxed tells whether bars are left to paint.
 */
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

public sealed class PictureFrameTests
{
    /// <summary>
    /// The tighter side sets the scale, and odd leftovers round down. For 366 x 651 in 1920 x 1080
    /// the scale is 1080 / 651, the width 607, and x is (1920 - 607) / 2 = 656.5, cut to 656.
    /// </summary>
    [Theory]
    // window w, h, picture w, h -> frame x, y, w, h
    [InlineData(1366, 768, 432, 768, 467, 0, 432, 768)]      // fullscreen on a wide monitor: bars left and right
    [InlineData(1920, 1080, 366, 651, 656, 0, 607, 1080)]    // a small picture shown larger
    [InlineData(540, 960, 540, 960, 0, 0, 540, 960)]         // the window is the picture
    [InlineData(540, 1200, 540, 960, 0, 120, 540, 960)]      // a window taller than the picture: bars above and below
    [InlineData(300, 960, 540, 960, 0, 213, 300, 533)]       // narrower: shown smaller at the same shape
    public void The_picture_fits_at_its_own_shape_centred(int ww, int wh, int pw, int ph, int x, int y, int w, int h)
    {
        var f = PictureFrame.Fit(ww, wh, pw, ph);
        Assert.Equal((x, y, w, h), (f.X, f.Y, f.Width, f.Height));
        Assert.Equal((pw, ph), (f.PictureWidth, f.PictureHeight));
        Assert.True(f.X + f.Width <= ww && f.Y + f.Height <= wh);
    }

    [Fact]
    public void A_pointer_on_the_bars_maps_outside_the_picture_and_one_on_it_inside()
    {
        var f = PictureFrame.Fit(1366, 768, 432, 768);
        Assert.False(f.Contains(new Vector2(100, 300)));
        Assert.True(f.ToPicture(new Vector2(100, 300)).X < 0);
        Assert.True(f.Contains(new Vector2(700, 300)));
        // The frame starts at x = 467 and is drawn at scale 1, so 700 - 467 = 233.
        Assert.Equal(new Vector2(233, 300), f.ToPicture(new Vector2(700, 300)));
        Assert.False(f.Contains(new Vector2(1300, 300)));
        Assert.True(f.ToPicture(new Vector2(1300, 300)).X >= f.PictureWidth);
    }

    [Theory]
    [InlineData(1920, 1080, 366, 651)]
    [InlineData(1366, 768, 432, 768)]
    [InlineData(800, 1400, 540, 960)]
    public void Window_and_picture_points_map_back_and_forth(int ww, int wh, int pw, int ph)
    {
        var f = PictureFrame.Fit(ww, wh, pw, ph);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(pw, ph), new Vector2(pw * 0.9f, ph * 0.1f) })
        {
            var back = f.ToPicture(f.ToWindow(p));
            Assert.InRange(Vector2.Distance(back, p), 0f, 0.01f);
        }
        // The picture's corners land on the frame's corners.
        Assert.Equal(new Vector2(f.X, f.Y), f.ToWindow(Vector2.Zero));
        // Each axis needs its own scale because the frame is rounded to whole pixels: 366 * 1080 /
        // 651 is 607.19, which would miss the 607 wide frame's corner by far more than 0.01.
        Assert.InRange(Vector2.Distance(new Vector2(f.X + f.Width, f.Y + f.Height), f.ToWindow(new Vector2(pw, ph))), 0f, 0.01f);
    }

    /// <summary>
    /// The shape is 9 to 16, rounded to whole pixels: 1080 * 9 / 16 = 607.5 becomes 608, and 400 *
    /// 16 / 9 = 711.1 becomes 711. An empty screen still gives 1 x 1, never a zero size.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 432, 768)]
    [InlineData(1920, 1080, 608, 1080)]
    [InlineData(540, 960, 540, 960)]
    [InlineData(400, 960, 400, 711)]
    [InlineData(0, 0, 1, 1)]
    public void The_largest_portrait_in_a_screen(int w, int h, int pw, int ph)
    {
        Assert.Equal((pw, ph), PictureFrame.PortraitIn(w, h));
    }

    [Fact]
    public void Bars_are_painted_only_when_the_picture_leaves_room()
    {
        Assert.False(PictureFrame.Whole(540, 960).Letterboxed(540, 960));
        Assert.True(PictureFrame.Fit(1366, 768, 432, 768).Letterboxed(1366, 768));
    }
}
