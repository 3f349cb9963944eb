using System.Numerics;
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Interface;

/// <summary>Pointer gestures on interface elements by path, for tests on the headless host.</summary>
public static class HeadlessHostInterfaceExtensions
{
    /// <summary>The window point at the centre of the element at <paramref name="path"/>.</summary>
    public static Vector2 ScreenCenterOf(this HeadlessHost host, string path) => ScreenPoints.ScreenCenterOf(host.Find(path));

    /// <summary>Taps the centre of the element at <paramref name="path"/>: press, one frame, release, one frame.</summary>
    public static void TapOn(this HeadlessHost host, string path) => host.Tap(host.ScreenCenterOf(path));

    /// <summary>
    /// Presses at the element at <paramref name="path"/>, moves by <paramref name="windowDelta"/> (window pixels,
    /// y down) in <paramref name="steps"/> frames, and releases there.
    /// </summary>
    public static void DragFrom(this HeadlessHost host, string path, Vector2 windowDelta, int steps = 4)
    {
        var start = host.ScreenCenterOf(path);
        host.PointerDown(start);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(start + windowDelta * (i / (float)steps));
            host.Step();
        }
        host.PointerUp(start + windowDelta);
        host.Step();
    }
}
