using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Scenes;

/// <summary>Scene-wide look: fog, the one directional light, ambient light and the sky gradient.</summary>
public sealed class RenderSettings
{
    public bool fog = true;
    public Color fogColor = Color.FromHex("#FDE8D0");

    /// <summary>Distance from the camera, in world units, where fog begins and where it is full.</summary>
    public float fogStartDistance = 30f;
    public float fogEndDistance = 90f;

    public Color ambientColor = new(0.55f, 0.55f, 0.6f);
    public Color lightColor = new(1f, 0.97f, 0.92f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    public Color skyTop = Color.FromHex("#8FD3FF");
    public Color skyHorizon = Color.FromHex("#FDE8D0");

    /// <summary>
    /// The active scene's settings, read and written live by game code (a fog change moves
    /// <see cref="fogStartDistance"/> and <see cref="fogEndDistance"/> a little every frame). A scene built by
    /// code without any has the defaults.
    /// </summary>
    public static RenderSettings Current => SceneManager.ActiveScene.RenderSettings;
}
