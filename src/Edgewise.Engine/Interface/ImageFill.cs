using System.Numerics;

namespace Edgewise.Engine.Interface;

/// <summary>
/// The shape of a filled image, as pure functions that the renderer draws with and tests check. Texture
/// coordinates (uv) follow the picture: u to the right, v down, (0, 0) at the picture's top left corner.
/// Rectangles are in interface space (y up).
/// </summary>
public static class ImageFill
{
    /// <summary>The origin a fill really uses once <see cref="FillOrigin.Default"/> and mismatches are settled.</summary>
    public static FillOrigin Resolve(FillMethod method, FillOrigin origin) => method switch
    {
        FillMethod.Horizontal => origin == FillOrigin.Right ? FillOrigin.Right : FillOrigin.Left,
        FillMethod.Vertical => origin == FillOrigin.Top ? FillOrigin.Top : FillOrigin.Bottom,
        _ => origin == FillOrigin.Default ? FillOrigin.Top : origin,
    };

    /// <summary>
    /// For a horizontal or vertical fill: the part of <paramref name="rect"/> that shows, and in
    /// <paramref name="uv"/> the matching part of the picture (x, y = u, v of its top left; width, height in uv).
    /// </summary>
    public static Rect StripRect(Rect rect, FillMethod method, FillOrigin origin, float amount, out Rect uv)
    {
        float f = Math.Clamp(amount, 0f, 1f);
        origin = Resolve(method, origin);
        switch (origin)
        {
            case FillOrigin.Left:
                uv = new Rect(0f, 0f, f, 1f);
                return new Rect(rect.x, rect.y, rect.width * f, rect.height);
            case FillOrigin.Right:
                uv = new Rect(1f - f, 0f, f, 1f);
                return new Rect(rect.x + rect.width * (1f - f), rect.y, rect.width * f, rect.height);
            case FillOrigin.Bottom:
                // The bottom of the rectangle is the bottom of the picture, which is v = 1.
                uv = new Rect(0f, 1f - f, 1f, f);
                return new Rect(rect.x, rect.y, rect.width, rect.height * f);
            default:
                uv = new Rect(0f, 0f, 1f, f);
                return new Rect(rect.x, rect.y + rect.height * (1f - f), rect.width, rect.height * f);
        }
    }

    /// <summary>
    /// True when the picture point <paramref name="uv"/> shows under a radial fill of <paramref name="amount"/>:
    /// its angle around the centre, measured from <paramref name="origin"/>'s edge midpoint in the fill's
    /// direction, is within amount x 360 degrees. Nothing shows at 0, everything at 1.
    /// </summary>
    public static bool RadialContains(Vector2 uv, float amount, FillOrigin origin, bool clockwise)
    {
        if (amount <= 0f) return false;
        if (amount >= 1f) return true;
        return RadialFraction(uv, origin, clockwise) <= amount;
    }

    /// <summary>The point's angle from the fill's start as a fraction of a full turn, 0..1 (the centre counts as 0).</summary>
    public static float RadialFraction(Vector2 uv, FillOrigin origin, bool clockwise)
    {
        var p = uv - new Vector2(0.5f, 0.5f);
        var d = StartDirection(Resolve(FillMethod.Radial360, origin));
        // With v pointing down, a positive cross product is a clockwise turn on screen.
        float cross = d.X * p.Y - d.Y * p.X;
        float dot = d.X * p.X + d.Y * p.Y;
        if (!clockwise) cross = -cross;
        float a = MathF.Atan2(cross, dot);
        if (a < 0f) a += 2f * MathF.PI;
        return a / (2f * MathF.PI);
    }

    /// <summary>
    /// The same slice as angles for a pie drawn in window pixels (y down): start and end in degrees, 0 = right,
    /// growing clockwise on screen. The end is less than the start for a counter-clockwise fill.
    /// </summary>
    public static void RadialSector(float amount, FillOrigin origin, bool clockwise, out float startDegrees, out float endDegrees)
    {
        float f = Math.Clamp(amount, 0f, 1f);
        startDegrees = Resolve(FillMethod.Radial360, origin) switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => -90f,
        };
        endDegrees = startDegrees + (clockwise ? 360f : -360f) * f;
    }

    /// <summary>
    /// The largest rectangle of the picture's proportions that fits in <paramref name="rect"/>, centred: what
    /// an image with preserve-aspect draws.
    /// </summary>
    public static Rect FitAspect(Rect rect, Vector2 pictureSize)
    {
        if (pictureSize.X <= 0 || pictureSize.Y <= 0 || rect.width <= 0 || rect.height <= 0) return rect;
        float pictureAspect = pictureSize.X / pictureSize.Y;
        float w = rect.width, h = rect.height;
        if (w / h > pictureAspect) w = h * pictureAspect;
        else h = w / pictureAspect;
        return new Rect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
    }

    private static Vector2 StartDirection(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => new Vector2(1f, 0f),
        FillOrigin.Bottom => new Vector2(0f, 1f),
        FillOrigin.Left => new Vector2(-1f, 0f),
        _ => new Vector2(0f, -1f),
    };
}
