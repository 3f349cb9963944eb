namespace Edgewise.Desktop.Platform;

/// <summary>The window's size at start: the remembered one when it still fits, else the largest portrait that does.</summary>
public static class WindowFit
{
    /// <summary>Room the monitor keeps for panels and the window's title bar (its work area is not known here).</summary>
    public const float WorkShare = 0.9f;
    public const int TitleBar = 40;

    public static (int Width, int Height) Choose(int monitorWidth, int monitorHeight, int rememberedWidth, int rememberedHeight, int minWidth, int minHeight)
    {
        int roomW = Math.Max(minWidth, (int)(monitorWidth * 0.95f));
        int roomH = Math.Max(minHeight, (int)(monitorHeight * WorkShare) - TitleBar);
        if (rememberedWidth >= minWidth && rememberedHeight >= minHeight && rememberedWidth <= monitorWidth && rememberedHeight <= monitorHeight)
            return (rememberedWidth, rememberedHeight);
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        int h = roomH;
        int w = (int)(h * 9f / 16f);
        if (w > roomW)
        {
            w = roomW;
            h = (int)(w * 16f / 9f);
        }
        return (Math.Max(minWidth, w), Math.Max(minHeight, h));
    }

    /// <summary>True when a good part of the window would be on the monitor (at least its title bar's width and height).</summary>
    public static bool OnScreen(int x, int y, int width, int height, int monitorWidth, int monitorHeight) =>
        x + width >= 100 && y >= 0 && x <= monitorWidth - 100 && y <= monitorHeight - TitleBar;
}
