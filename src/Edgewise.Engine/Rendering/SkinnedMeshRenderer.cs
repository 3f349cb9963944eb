using System.Numerics;
using System.Runtime.InteropServices;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A mesh deformed by blend-shape weights (0..100 each). Setting a weight only marks the mesh changed; the
/// deformed vertices and normals show the weights as they stood after each frame's <c>LateUpdate</c>, mixed into
/// buffers made when the mesh is set, so changing weights every step allocates nothing. The desktop uploads
/// <see cref="Vertices"/> and <see cref="Normals"/> when <see cref="DeformedVersion"/> moves.
/// <para>
/// After <c>LateUpdate</c> the registry only takes note of the changed renderers' weights; the mixing itself waits
/// for the first read of the deformed vertices, normals, bounds or version, so a frame nobody draws (a headless
/// run, an object hidden before it is drawn) mixes nothing, and what a read sees is the same either way.
/// </para>
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;

    private Mesh? _preparedFor;
    private int _preparedVersion = -1;
    private float[] _weights = Array.Empty<float>();
    // The weights as the last frame's late step found them, which the deformed vertices show (or, while a mix is
    // due, are about to show at the first read).
    private float[] _shownWeights = Array.Empty<float>();
    private bool _mixDue;
    // Waiting in the registry for the frame's late step, and whether the registry lists this renderer as active.
    internal bool Queued;
    private bool _tracked;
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
    public int DeformedVersion
    {
        get { ShowDue(); return _deformedVersion; }
    }

    private int _deformedVersion;

    /// <summary>The vertices to draw, in mesh space: deformed when any weight is set, the mesh's own otherwise.</summary>
    public ReadOnlySpan<Vector3> Vertices
    {
        get { ShowDue(); return _preparedFor == null ? ReadOnlySpan<Vector3>.Empty : _vertices; }
    }

    /// <summary>The normals to draw, matching <see cref="Vertices"/>.</summary>
    public ReadOnlySpan<Vector3> Normals
    {
        get { ShowDue(); return _preparedFor == null ? ReadOnlySpan<Vector3>.Empty : _normals; }
    }

    /// <summary>
    /// Mesh-space box around the deformed vertices (kept up to date with the weights). Setting it pins a fixed
    /// box instead, as copied from another renderer; set null to follow the vertices again.
    /// </summary>
    public override Bounds LocalBounds
    {
        get
        {
            if (_boundsOverride is { } fixedBounds) return fixedBounds;
            ShowDue();
            return _bounds;
        }
    }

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
        MarkDirty();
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

    /// <summary>Mixes the deformed vertices for the weights as they stand now if a weight or the mesh changed; true when it did.</summary>
    public bool UpdateDeformation()
    {
        Prepare();
        if (!_dirty && !_mixDue) return false;
        if (sharedMesh == null) { _dirty = _mixDue = false; return false; }
        TakeWeights();
        Mix();
        return true;
    }

    /// <summary>The frame's late step: the changed weights become the ones to show; the registry calls it for changed renderers.</summary>
    internal void TakeChangedWeights()
    {
        Queued = false;
        if (!_tracked) return;
        Prepare();
        if (!_dirty) return;
        if (sharedMesh == null) { _dirty = false; return; }
        TakeWeights();
    }

    private void TakeWeights()
    {
        _weights.AsSpan().CopyTo(_shownWeights);
        _dirty = false;
        _mixDue = true;
    }

    // A read: the weights the last late step took are mixed now if they were not yet. A mesh replaced or edited
    // since is taken as the late step takes it, so what is drawn after the frame is what the step would have made.
    private void ShowDue()
    {
        var mesh = sharedMesh;
        if (_tracked && (mesh != _preparedFor || (mesh != null && mesh.Version != _preparedVersion)))
        {
            Prepare();
            if (_dirty && mesh != null) TakeWeights();
        }
        if (_mixDue) Mix();
    }

    private void Mix()
    {
        _mixDue = false;
        var mesh = sharedMesh;
        if (mesh == null) return;
        mesh.Vertices.AsSpan().CopyTo(_vertices);
        mesh.Normals.AsSpan().CopyTo(_normals);
        bool normalsMoved = false;
        var shapes = mesh.BlendShapes;
        int n = _vertices.Length;
        for (int s = 0; s < _shownWeights.Length; s++)
        {
            float w = _shownWeights[s];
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
        _deformedVersion++;
    }

    private void MarkDirty()
    {
        _dirty = true;
        if (_tracked && !Queued) Runtime.RenderRegistry.QueueDeformation(this);
    }

    protected internal override void Awake() => Prepare();

    private protected override void Register(RenderRegistry registry, bool add)
    {
        registry.Track(this, add);
        _tracked = add;
        if (add && _dirty && !Queued) registry.QueueDeformation(this);
    }

    private void Prepare()
    {
        var mesh = sharedMesh;
        if (mesh == _preparedFor && (mesh == null || mesh.Version == _preparedVersion)) return;
        _preparedFor = mesh;
        MarkDirty();
        if (mesh == null)
        {
            _weights = _shownWeights = Array.Empty<float>();
            _mixDue = false;
            _vertices = _normals = Array.Empty<Vector3>();
            _bounds = default;
            _preparedVersion = -1;
            _deformedVersion++;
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
            _shownWeights = new float[_weights.Length];
        }
        mesh.Vertices.AsSpan().CopyTo(_vertices);
        mesh.Normals.AsSpan().CopyTo(_normals);
        _bounds = mesh.Bounds;
        _deformedVersion++;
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
