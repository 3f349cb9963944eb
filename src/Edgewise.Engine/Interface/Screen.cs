/*
 * Forwards static calls to the display of whichever runtime is current, keeping no state of its
 * own, so values read here can change between calls.
 */
using System.Numerics;
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Interface;

/// <summary>The running runtime's <see cref="Display"/>, for game code. Pixels throughout.</summary>
public static class Screen
{
    public const int DefaultWidth = Display.DefaultWidth;
    public const int DefaultHeight = Display.DefaultHeight;

    /// <summary>
    /// Looked up afresh on every access, so a switch of runtime is followed at once. Sharing its
    /// type's name is legal: constants still resolve to the type, the rest to this instance.
    /// </summary>
    private static Display Display => EngineRuntime.Current.Display;

    public static int Width => Display.Width;
    public static int Height => Display.Height;
    public static int Version => Display.Version;
    public static Rect SafeArea => Display.SafeArea;
    public static Vector2 Size => Display.Size;

    public static void SetSize(int width, int height) => Display.SetSize(width, height);
    public static void SetSafeArea(Rect safeArea) => Display.SetSafeArea(safeArea);
    public static void ResetSafeArea() => Display.ResetSafeArea();
    /// <summary>
    /// Goes from window pixels (origin top left, y down) to interface pixels (origin bottom left, y
    /// up).
    /// </summary>
    public static Vector2 FromWindow(Vector2 window) => Display.FromWindow(window);
    public static Vector2 ToWindow(Vector2 point) => Display.ToWindow(point);
}
