using System.Numerics;

namespace Edgewise.Engine.Interface;

/// <summary>
/// The window one runtime's interface is drawn into, in pixels. Interface space has its origin at the lower
/// left corner with y going up, the way the game's layout math is written; pointer events and the renderer
/// use window pixels (origin top left, y down), and <see cref="ToWindow"/> / <see cref="FromWindow"/> convert.
/// The desktop host calls <see cref="SetSize"/> on every resize; tests call it to try other screens.
/// </summary>
public sealed class Display
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    private Rect? _safeArea;

    /// <summary>Width of the window in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Height of the window in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Raised on every change of size or safe area; canvases re-lay out when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The part of the screen free of notches and rounded corners, in interface pixels (lower left origin).
    /// The whole window unless a host or test set one.
    /// </summary>
    public Rect SafeArea => _safeArea ?? new Rect(0, 0, Width, Height);

    public Vector2 Size => new(Width, Height);

    /// <summary>Sets the window size in pixels. A safe area set before stays as it was; clear it with <see cref="ResetSafeArea"/>.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size must be positive, got {width} x {height}");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Sets the safe area in interface pixels (lower left origin).</summary>
    public void SetSafeArea(Rect safeArea)
    {
        _safeArea = safeArea;
        Version++;
    }

    /// <summary>Goes back to the whole window as the safe area.</summary>
    public void ResetSafeArea()
    {
        _safeArea = null;
        Version++;
    }

    /// <summary>Window pixels (origin top left, y down) to interface pixels (origin bottom left, y up).</summary>
    public Vector2 FromWindow(Vector2 window) => new(window.X, Height - window.Y);

    /// <summary>Interface pixels (origin bottom left, y up) to window pixels (origin top left, y down).</summary>
    public Vector2 ToWindow(Vector2 point) => new(point.X, Height - point.Y);
}
