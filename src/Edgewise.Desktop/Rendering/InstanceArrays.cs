using System.Numerics;

namespace Edgewise.Desktop.Rendering;

/// <summary>One instanced batch's per-instance data for a frame: transforms and colours, in one of the pool's sizes.</summary>
public sealed class InstanceArrays
{
    public readonly Matrix4x4[] Transforms;
    public readonly Vector4[] Colors;

    /// <summary>Which of <see cref="InstanceArrayPool.Sizes"/> these are.</summary>
    public readonly int SizeClass;

    public InstanceArrays(int sizeClass)
    {
        SizeClass = sizeClass;
        Transforms = new Matrix4x4[InstanceArrayPool.Sizes[sizeClass]];
        Colors = new Vector4[InstanceArrayPool.Sizes[sizeClass]];
    }

    public int Capacity => Transforms.Length;
}
