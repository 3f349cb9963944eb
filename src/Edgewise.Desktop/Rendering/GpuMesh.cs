namespace Edgewise.Desktop.Rendering;

/// <summary>One engine mesh on the GPU: the raylib mesh and the engine version it was built from.</summary>
public sealed class GpuMesh
{
    internal Raylib_cs.Mesh Handle;

    internal GpuMesh(Raylib_cs.Mesh handle, int version, bool dynamic)
    {
        Handle = handle;
        Version = version;
        Dynamic = dynamic;
    }

    public int Version { get; internal set; }
    public bool Dynamic { get; }
    public int VertexCount => Handle.VertexCount;
    internal long LastUsedFrame;
}
