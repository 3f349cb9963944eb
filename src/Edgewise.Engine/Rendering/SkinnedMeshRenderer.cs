using System.Numerics;
using System.Runtime.InteropServices;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A mesh deformed by blend-shape weights (0..100 each). Setting a weight only marks the mesh changed; the
/// deformed vertices and normals are mixed once per frame, after <c>LateUpdate</c>, into buffers made when
/// the mesh is set, so changing weights every step allocates nothing. The desktop uploads
/// <see cref="Vertices"/> and <see cref="Normals"/> when <see cref="DeformedVersion"/> moves.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;

    private Mesh? _preparedFor;
    private int _preparedVersion = -1;
    private float[] _weights = Array.Empty<float>();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Bounds _bounds;
    private Bounds? _boundsOverride;
    private bool _dirty = true;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            Prepare();
        }
    }

    public int BlendShapeCount
    {
        get
        {
            Prepare();
            return _weights.Length;
        }
    }

    /// <summary>Grows each time new deformed vertices are ready (and when the mesh itself changes).</summary>
    public int DeformedVersion { get; private set; }

    /// <summary>The vertices to draw, in mesh space: deformed when any weight is set, the mesh's own otherwise.</summary>
    public ReadOnlySpan<Vector3> Vertices => _preparedFor == null ? ReadOnlySpan<Vector3>.Empty : _vertices;

    /// <summary>The normals to draw, matching <see cref="Vertices"/>.</summary>
    public ReadOnlySpan<Vector3> Normals => _preparedFor == null ? ReadOnlySpan<Vector3>.Empty : _normals;

    /// <summary>
    /// Mesh-space box around the deformed vertices (kept up to date with the weights). Setting it pins a fixed
    /// box instead, as copied from another renderer; set null to follow the vertices again.
    /// </summary>
    public override Bounds LocalBounds => _boundsOverride ?? _bounds;

    public Bounds? FixedLocalBounds
    {
        get => _boundsOverride;
        set => _boundsOverride = value;
    }

    public float GetBlendShapeWeight(int index)
    {
        Prepare();
        CheckIndex(index);
        return _weights[index];
    }

    /// <summary>Sets shape <paramref name="index"/> to <paramref name="weight"/> (clamped to 0..100); deformed after LateUpdate.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        Prepare();
        CheckIndex(index);
        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _dirty = true;
    }

    /// <summary>The index of the shape named <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name) => sharedMesh?.FindBlendShape(name) ?? -1;

    public void SetBlendShapeWeight(string name, float weight)
    {
        int i = GetBlendShapeIndex(name);
        if (i < 0) throw new ArgumentException($"mesh \"{sharedMesh?.Name}\" of {this} has no blend shape \"{name}\"");
        SetBlendShapeWeight(i, weight);
    }

    public float GetBlendShapeWeight(string name)
    {
        int i = GetBlendShapeIndex(name);
        if (i < 0) throw new ArgumentException($"mesh \"{sharedMesh?.Name}\" of {this} has no blend shape \"{name}\"");
        return GetBlendShapeWeight(i);
    }

    /// <summary>Mixes the deformed vertices now if a weight or the mesh changed; true when it did. The registry calls it every frame.</summary>
    public bool UpdateDeformation()
    {
        Prepare();
        if (!_dirty || sharedMesh == null) return false;
        _dirty = false;
        var mesh = sharedMesh;
        mesh.Vertices.AsSpan().CopyTo(_vertices);
        mesh.Normals.AsSpan().CopyTo(_normals);
        bool normalsMoved = false;
        var shapes = mesh.BlendShapes;
        int n = _vertices.Length;
        for (int s = 0; s < _weights.Length; s++)
        {
            float w = _weights[s];
            if (w == 0f) continue;
            float f = w / 100f;
            AddScaled(_vertices, shapes[s].DeltaPositions, f);
            var dn = shapes[s].DeltaNormals;
            if (dn == null) continue;
            normalsMoved = true;
            AddScaled(_normals, dn, f);
        }
        if (normalsMoved)
        {
            for (int i = 0; i < n; i++)
            {
                float len = _normals[i].Length();
                _normals[i] = len > 1e-10f ? _normals[i] / len : MathUtil.Up;
            }
        }
        RecomputeBounds();
        DeformedVersion++;
        return true;
    }

    protected internal override void Awake() => Prepare();

    private protected override void Register(RenderRegistry registry, bool add) => registry.Track(this, add);

    private void Prepare()
    {
        var mesh = sharedMesh;
        if (mesh == _preparedFor && (mesh == null || mesh.Version == _preparedVersion)) return;
        _preparedFor = mesh;
        _dirty = true;
        if (mesh == null)
        {
            _weights = Array.Empty<float>();
            _vertices = _normals = Array.Empty<Vector3>();
            _bounds = default;
            _preparedVersion = -1;
            DeformedVersion++;
            return;
        }
        _preparedVersion = mesh.Version;
        int n = mesh.VertexCount;
        foreach (var shape in mesh.BlendShapes)
        {
            if (shape.DeltaPositions.Length != n || (shape.DeltaNormals != null && shape.DeltaNormals.Length != n))
                throw new InvalidOperationException($"blend shape \"{shape.Name}\" of mesh \"{mesh.Name}\" has a different vertex count than the mesh ({n})");
        }
        if (_vertices.Length != n)
        {
            _vertices = new Vector3[n];
            _normals = new Vector3[n];
        }
        if (_weights.Length != mesh.BlendShapes.Count)
        {
            var old = _weights;
            _weights = new float[mesh.BlendShapes.Count];
            Array.Copy(old, _weights, Math.Min(old.Length, _weights.Length));
        }
        mesh.Vertices.AsSpan().CopyTo(_vertices);
        mesh.Normals.AsSpan().CopyTo(_normals);
        _bounds = mesh.Bounds;
        DeformedVersion++;
    }

    /// <summary>dst += src * f over the raw floats, a vector register at a time: this is the hot loop of a cut.</summary>
    private static void AddScaled(Vector3[] dst, Vector3[] src, float f)
    {
        var d = MemoryMarshal.Cast<Vector3, float>(dst.AsSpan());
        var s = MemoryMarshal.Cast<Vector3, float>(src.AsSpan());
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vf = new Vector<float>(f);
            int width = Vector<float>.Count;
            for (; i <= d.Length - width; i += width)
                (new Vector<float>(d.Slice(i)) + new Vector<float>(s.Slice(i)) * vf).CopyTo(d.Slice(i));
        }
        for (; i < d.Length; i++) d[i] += s[i] * f;
    }

    private void RecomputeBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = new Bounds(min, max);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_weights.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{this} has {_weights.Length} blend shapes; there is no shape {index}");
    }
}
