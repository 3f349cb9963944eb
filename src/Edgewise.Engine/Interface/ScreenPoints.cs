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
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.InterfaceSystem?.LayoutAll();
        rect.EnsureLayout();
        return Screen.ToWindow(rect.ScreenCenter);
    }
}
