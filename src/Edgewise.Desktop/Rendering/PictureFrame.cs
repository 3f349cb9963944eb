using System.Numerics;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Where the game's portrait picture sits in the window, in window pixels (origin top left). A window wider
/// than the widest portrait shape gets the picture at full height in the middle, with bars either side; a
/// narrower one (a tall phone-like shape) is filled, since the interface lays out for those.
/// </summary>
public readonly record struct PictureFrame(int X, int Y, int Width, int Height)
{
    /// <summary>The widest shape the picture takes, width over height: the 9 x 16 the game is laid out for.</summary>
    public const float WidestAspect = 9f / 16f;

    public static PictureFrame Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int widest = Math.Max(1, (int)MathF.Round(h * WidestAspect));
        if (w <= widest) return new PictureFrame(0, 0, w, h);
        return new PictureFrame((w - widest) / 2, 0, widest, h);
    }

    /// <summary>True when the picture does not fill the window (bars to paint).</summary>
    public bool Letterboxed(int windowWidth, int windowHeight) => X > 0 || Y > 0 || Width < windowWidth || Height < windowHeight;

    /// <summary>A window point as a point of the picture (it can fall outside, over a bar).</summary>
    public Vector2 ToPicture(Vector2 window) => new(window.X - X, window.Y - Y);

    /// <summary>A point of the picture as a window point.</summary>
    public Vector2 ToWindow(Vector2 picture) => new(picture.X + X, picture.Y + Y);

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
