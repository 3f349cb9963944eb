using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Run;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// What casts a soft shadow on the track: the knife and the objects waiting to be cut. Gathered once per
/// scene (objects of a level are made at load), read each frame without allocating.
/// </summary>
public sealed class ShadowCasters
{
    /// <summary>One shadow on the ground: its centre, its half sizes along the ground's x and z, how dark (0..1).</summary>
    public readonly record struct Blob(Vector3 Centre, Vector2 Half, float Strength);

    private readonly List<SlicedObject> _objects = new();
    private readonly List<Renderer[]> _renderers = new();
    private readonly List<SlicedObject> _scratch = new();
    private Slicer? _knife;
    private readonly List<Renderer> _knifeParts = new();
    private object? _scene;

    public int Count => _objects.Count + (_knife == null ? 0 : 1);

    public void Gather(Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _objects.Clear();
        _renderers.Clear();
        _knife = scene.FindComponent<Slicer>();
        scene.FindComponents(_scratch, includeInactive: true);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var o = _scratch[i];
            var found = new List<Renderer>();
            o.SceneObject.GetComponentsInChildren(found, includeInactive: true);
            if (found.Count == 0) continue;
            _objects.Add(o);
            _renderers.Add(found.ToArray());
        }
        _scratch.Clear();
    }

    /// <summary>
    /// The knife's shadow: as wide as its blade and handle, on the track under its carrier;
    /// false when the scene has no knife or nothing of it shows.
    /// </summary>
    public bool Knife(Vector3 lightDirection, out Blob blob)
    {
        blob = default;
        if (_knife == null || _knife.IsDestroyed || !_knife.IsActiveAndEnabled) return false;
        // The knife in hand changes (the shop, a new level), so its parts are looked up each frame into a kept list.
        _knifeParts.Clear();
        _knife.SceneObject.GetComponentsInChildren(_knifeParts);
        if (!Visible(_knifeParts, out var b)) return false;
        // Straight under the carrier: the blade stands almost upright over the track it cuts.
        var carrier = _knife.Transform.Position;
        var centre = new Vector3(carrier.X, carrier.Y, carrier.Z);
        blob = new Blob(centre, new Vector2(MathF.Max(0.22f, b.Extents.X), MathF.Max(0.3f, b.Extents.Z)) * 1.3f, 0.65f);
        return true;
    }

    /// <summary>The shadow of object <paramref name="index"/>, from its visible parts; false when nothing of it shows.</summary>
    public bool Object(int index, Vector3 lightDirection, out Blob blob)
    {
        blob = default;
        var o = _objects[index];
        if (o.IsDestroyed || !o.SceneObject.ActiveInHierarchy) return false;
        if (!Visible(_renderers[index], out var b)) return false;
        var half = new Vector2(b.Extents.X, b.Extents.Z) * 1.2f + new Vector2(0.08f);
        blob = new Blob(OnGround(b, b.min.Y, lightDirection), half, 0.55f);
        return true;
    }

    private static bool Visible(IReadOnlyList<Renderer> parts, out Bounds b)
    {
        b = Bounds.Empty;
        bool any = false;
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            var wb = r.WorldBounds;
            b.Encapsulate(wb.min);
            b.Encapsulate(wb.max);
            any = true;
        }
        return any;
    }

    // Where the middle of the bounds falls on the ground at <paramref name="ground"/>, following the light down.
    public static Vector3 OnGround(in Bounds b, float ground, Vector3 light)
    {
        var c = b.Center;
        float height = MathF.Max(0f, c.Y - ground);
        float down = MathF.Max(0.2f, -light.Y);
        return new Vector3(c.X + light.X / down * height, ground, c.Z + light.Z / down * height);
    }

    public int ObjectCount => _objects.Count;
}
