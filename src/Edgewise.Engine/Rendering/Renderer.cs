using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// Something the 3D pass draws with materials. Content fills <see cref="sharedMaterials"/>; the first read of
/// <see cref="Material"/> or <see cref="Materials"/> gives this renderer its own copies, which from then on are
/// what gets drawn (<see cref="DrawMaterials"/>). Active renderers sit in the <see cref="RenderRegistry"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The shared materials, one per submesh (we draw one submesh, so usually one).</summary>
    public Material[] sharedMaterials = Array.Empty<Material>();

    private Material[]? _instances;

    /// <summary>The first shared material, or null; setting it replaces the first slot and drops any copies.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            sharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
            _instances = null;
        }
    }

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            _instances = null;
        }
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material Material => Materials[0];

    /// <summary>This renderer's own materials, copied from the shared ones on first use; a renderer without any gets one plain white material.</summary>
    public Material[] Materials
    {
        get
        {
            if (_instances != null) return _instances;
            if (sharedMaterials.Length == 0) _instances = new[] { new Material { name = "Default (Instance)" } };
            else
            {
                _instances = new Material[sharedMaterials.Length];
                for (int i = 0; i < sharedMaterials.Length; i++)
                    _instances[i] = new Material(sharedMaterials[i] ?? new Material());
            }
            return _instances;
        }
    }

    public bool HasOwnMaterials => _instances != null;

    /// <summary>What the desktop draws with this frame: the own copies once made, else the shared materials.</summary>
    public Material[] DrawMaterials => _instances ?? sharedMaterials;

    /// <summary>Mesh-space box of what is drawn, in world units of the mesh.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world-space box around <see cref="LocalBounds"/> after the object's transform.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorld;
            var b = Bounds.Empty;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? local.min.X : local.max.X, (i & 2) == 0 ? local.min.Y : local.max.Y,
                    (i & 4) == 0 ? local.min.Z : local.max.Z);
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }

    /// <summary>The world matrix the desktop draws with (System.Numerics layout; transpose for raylib).</summary>
    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    protected internal override void OnEnable() => Register(Runtime.RenderRegistry, true);

    protected internal override void OnDisable() => Register(Runtime.RenderRegistry, false);

    private protected abstract void Register(RenderRegistry registry, bool add);
}
