using Edgewise.Engine.Hosting;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A static mesh drawn lit with fog. The mesh lives on the renderer itself (no separate filter component):
/// content names it as <c>"mesh": { "asset": "models/apple.glb", ... }</c>. Meshes and materials in common
/// are drawn instanced by the desktop.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    public override Bounds LocalBounds => mesh?.Bounds ?? default;

    // Waking is the moment a mesh is known to be needed, even if it is shown only later.
    protected internal override void Awake()
    {
        if (mesh != null) EngineRuntime.Current.RenderRegistry.Prepare(mesh);
    }

    private protected override void Register(RenderRegistry registry, bool add) => registry.Track(this, add);
}
