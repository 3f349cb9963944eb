using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Interface;

/// <summary>Where interface elements are on screen, in the window pixels that pointer events use (origin top left).</summary>
public static class ScreenPoints
{
    /// <summary>
    /// The centre of <paramref name="obj"/>'s rectangle in window pixels, laid out now: feed it to
    /// <see cref="HeadlessHost.Tap"/> to tap that element.
    /// </summary>
    public static Vector2 ScreenCenterOf(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"\"{obj.Transform.Path}\" has no interface rectangle");
        obj.Runtime.InterfaceSystem.LayoutAll();
        rect.EnsureLayout();
        return WindowCenter(rect);
    }

    /// <summary>
    /// The centre of <paramref name="obj"/>'s rectangle in window pixels as the last layout placed it, or null
    /// when the object is not an element of a canvas. Lays nothing out, so a host may ask every frame.
    /// </summary>
    public static Vector2? LaidOutCenterOf(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>();
        return rect == null || rect.Canvas == null ? null : WindowCenter(rect);
    }

    private static Vector2 WindowCenter(RectTransform rect) => rect.Runtime.Display.ToWindow(rect.ScreenCenter);
}
