namespace Edgewise.Engine.Rendering;

/// <summary>What a clip curve drives on its target object.</summary>
public enum ClipProperty
{
    /// <summary>Local position in world units.</summary>
    LocalPosition,

    /// <summary>Local Euler angles in degrees (interpolated as angles, so 0 to 360 is a full turn).</summary>
    LocalRotation,

    LocalScale,

    /// <summary>The object's active flag: on while the key's x is 0.5 or more.</summary>
    Active,
}
