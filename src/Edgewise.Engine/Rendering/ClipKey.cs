using System.Numerics;

namespace Edgewise.Engine.Rendering;

/// <summary>A value (position, Euler angles, scale, or x as the active flag) at <see cref="time"/> seconds into a clip.</summary>
public struct ClipKey
{
    public float time;
    public Vector3 value;

    public ClipKey(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
