using System.Numerics;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Where the game's portrait picture sits in the window. The picture has a size of its own in pixels
/// (<see cref="PictureWidth"/> x <see cref="PictureHeight"/>, what the interface lays out for) and is shown
/// as large as the window allows at that shape, centred, with bars in the sky's colours round it. Keeping the
/// picture's own size through resizes and fullscreen keeps every interface position the game took at a
/// level's start valid, whatever the window does later.
/// </summary>
public readonly record struct PictureFrame(int X, int Y, int Width, int Height, int PictureWidth, int PictureHeight)
{
    /// <summary>The shape of the game's picture, width over height: the 9 x 16 the game is laid out for.</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The largest portrait picture that fits a window (or monitor) of this size, in its pixels.</summary>
    public static (int Width, int Height) PortraitIn(int width, int height)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height);
        int byHeight = Math.Max(1, (int)MathF.Round(h * PortraitAspect));
        if (byHeight <= w) return (byHeight, h);
        return (w, Math.Max(1, (int)MathF.Round(w / PortraitAspect)));
    }

    /// <summary>A picture of the window's own size filling it: no bars, no scaling.</summary>
    public static PictureFrame Whole(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        return new PictureFrame(0, 0, w, h, w, h);
    }

    /// <summary>The picture (<paramref name="pictureWidth"/> x <paramref name="pictureHeight"/>) as large as it fits in the window, centred.</summary>
    public static PictureFrame Fit(int windowWidth, int windowHeight, int pictureWidth, int pictureHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        int pw = Math.Max(1, pictureWidth), ph = Math.Max(1, pictureHeight);
        float scale = MathF.Min((float)ww / pw, (float)wh / ph);
        int w = Math.Clamp((int)MathF.Round(pw * scale), 1, ww), h = Math.Clamp((int)MathF.Round(ph * scale), 1, wh);
        return new PictureFrame((ww - w) / 2, (wh - h) / 2, w, h, pw, ph);
    }

    /// <summary>Window pixels per picture pixel.</summary>
    public float Scale => (float)Width / PictureWidth;

    /// <summary>True when the picture does not fill the window (bars to paint).</summary>
    public bool Letterboxed(int windowWidth, int windowHeight) => X > 0 || Y > 0 || Width < windowWidth || Height < windowHeight;

    /// <summary>A window point as a point of the picture (it can fall outside, over a bar).</summary>
    public Vector2 ToPicture(Vector2 window) => new((window.X - X) * PictureWidth / Width, (window.Y - Y) * PictureHeight / Height);

    /// <summary>A point of the picture as a window point.</summary>
    public Vector2 ToWindow(Vector2 picture) => new(picture.X * Width / PictureWidth + X, picture.Y * Height / PictureHeight + Y);

    /// <summary>True when the window point falls on the picture, not on a bar.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
