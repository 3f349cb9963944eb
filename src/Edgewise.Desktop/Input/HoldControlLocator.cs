using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;

namespace Edgewise.Desktop.Input;

/// <summary>Finds where Space and the autoplay bot press: the element tagged "HoldControl", else the window centre.</summary>
public static class HoldControlLocator
{
    public const string Tag = "HoldControl";

    /// <summary>The first active object tagged "HoldControl", persistent objects first, then the scene's; null when none.</summary>
    public static SceneObject? FindTagged(EngineRuntime runtime) => FindTagged(runtime, Tag);

    /// <summary>The first active object tagged <paramref name="tag"/>, persistent objects first, then the scene's; null when none.</summary>
    public static SceneObject? FindTagged(EngineRuntime runtime, string tag) => TaggedObjects.FindActive(runtime, tag);

    /// <summary>
    /// The press point in window pixels: the centre of the tagged element's screen rectangle when
    /// <paramref name="screenCentreOf"/> can place it, else the centre of the window.
    /// </summary>
    public static Vector2 PressPoint(EngineRuntime runtime, int windowWidth, int windowHeight, Func<SceneObject, Vector2?> screenCentreOf)
    {
        var tagged = FindTagged(runtime);
        if (tagged != null && screenCentreOf(tagged) is { } centre) return centre;
        return new Vector2(windowWidth * 0.5f, windowHeight * 0.5f);
    }
}
