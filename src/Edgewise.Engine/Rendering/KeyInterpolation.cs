namespace Edgewise.Engine.Rendering;

/// <summary>How a clip curve moves between its keys.</summary>
public enum KeyInterpolation
{
    Linear,

    /// <summary>Hermite with Catmull-Rom tangents inside and flat tangents at the first and last key (eases in and out).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
