namespace Edgewise.Engine.Rendering;

/// <summary>What a camera draws behind everything.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient of the scene's render settings.</summary>
    Skybox,

    /// <summary>The camera's own <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
}
