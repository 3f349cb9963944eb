using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Content;
using Edgewise.Engine.Events;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Splines;

/// <summary>
/// Draws the track: repeats a tile mesh along the whole spline, bending every vertex onto the curve, and lays
/// solid box colliders along it so that dynamic bodies land on the deck.
/// <para>
/// Tile space: X across the track, Y up, Z along it. A vertex at (x, y, z) of tile k goes to the spline's
/// sample at distance (k × tile length + z − the tile's smallest z) × stretch, moved x along the sample's right and y along its up.
/// The tiles are stretched a little so that a whole number of them covers the spline exactly.
/// </para>
/// <para>
/// The generated mesh and the collider objects are in the spline object's local space (the colliders are
/// children of it), so a renderer draws the mesh with the spline object's transform. A <see cref="MeshRenderer"/>
/// on the same object that has no mesh of its own is handed the generated one when the tiler builds, so the
/// renderer draws it like any other mesh.
/// </para>
/// It builds when it wakes and again, at once, each time the spline changes (a node appended).
/// </summary>
public sealed class SplineMeshTiler : Component, IContentLoaded
{
    /// <summary>The spline to follow; the one on the same object when left empty.</summary>
    public Spline? spline;

    /// <summary>The tile to repeat; a <see cref="PlankTile"/> when left empty.</summary>
    public Mesh? tile;

    /// <summary>World units of track per tile, from the tile's smallest z. 0 takes the tile's extent along Z; the default plank sets its own.</summary>
    public float tileLength;

    /// <summary>Build the solid colliders along the track.</summary>
    public bool generateColliders = true;

    /// <summary>Longest stretch of track one collider box covers, world units.</summary>
    public float colliderLength = 2f;

    private readonly Mesh _generated = new("Track");
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<BoxCollider> _active = new();
    private SceneObject? _colliderRoot;
    private Spline? _listening;
    private int _tileCount;
    private int _builtVersion = -1;

    /// <summary>Name of the child object that holds the collider boxes.</summary>
    public const string ColliderRootName = "TrackColliders";

    /// <summary>The bent, repeated mesh; the same instance across rebuilds (its <see cref="Mesh.Version"/> grows).</summary>
    public Mesh GeneratedMesh
    {
        get
        {
            if (_builtVersion < 0 || (spline != null && spline.Version != _builtVersion)) Rebuild();
            return _generated;
        }
    }

    /// <summary>Bounds of <see cref="GeneratedMesh"/> in the spline object's local space; max.Y is the top of the deck.</summary>
    public Bounds Bounds => GeneratedMesh.Bounds;

    /// <summary>Invoked after every rebuild, with the new mesh and colliders in place.</summary>
    public GameEvent MeshChanged { get; } = new();

    /// <summary>How many tiles the last build laid.</summary>
    public int TileCount => _tileCount;

    /// <summary>The collider boxes laid by the last build, in track order (any left over from longer builds are inactive and not listed).</summary>
    public IReadOnlyList<BoxCollider> Colliders => _active;

    void IContentLoaded.OnContentLoaded()
    {
        if (spline == null && GetComponent<Spline>() == null)
            throw new ContentProblem("needs a Spline on its object or one set in \"spline\"");
        if (tileLength < 0f) throw new ContentProblem("tileLength must be 0 (the tile's own length) or above");
    }

    protected internal override void Awake()
    {
        spline ??= GetComponent<Spline>() ?? throw new InvalidOperationException($"SplineMeshTiler on \"{SceneObject.Transform.Path}\" has no Spline on its object and none set");
        _listening = spline;
        _listening.Changed.AddListener(Rebuild);
        Rebuild();
    }

    protected internal override void OnDestroy()
    {
        _listening?.Changed.RemoveListener(Rebuild);
        _listening = null;
    }

    /// <summary>Builds the mesh and colliders again from the spline as it is now. Raises <see cref="MeshChanged"/>.</summary>
    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild()
    {
        if (spline == null) throw new InvalidOperationException("SplineMeshTiler has no spline");
        if (tile == null)
        {
            tile = PlankTile.Create();
            if (tileLength <= 0f) tileLength = PlankTile.DefaultLength;
        }
        var source = tile;
        float length = spline.Length;
        _builtVersion = spline.Version;

        var tileBounds = source.Bounds;
        float span = tileLength > 0f ? tileLength : tileBounds.Size.Z;
        if (span <= 0f) throw new ContentProblem($"SplineMeshTiler on \"{Path}\": the tile has no length along Z; set tileLength");
        float start = tileBounds.min.Z;

        int count = length > 0f ? Math.Max(1, (int)MathF.Round(length / span)) : 0;
        long vertexTotal = (long)count * source.VertexCount;
        if (vertexTotal > Mesh.MaxVertices)
            throw new ContentProblem($"SplineMeshTiler on \"{Path}\": {count} tiles of {source.VertexCount} vertices exceed {Mesh.MaxVertices}; use a longer or simpler tile");
        float stretch = count > 0 ? length / (count * span) : 1f;
        _tileCount = count;

        int tv = source.VertexCount;
        var vertices = new Vector3[count * tv];
        var normals = new Vector3[count * tv];
        var uvs = new Vector2[count * tv];
        var colors = source.Colors != null ? new Color[count * tv] : null;
        var indices = new int[count * source.Indices.Length];
        var srcV = source.Vertices;
        var srcN = source.Normals;
        // A tile's vertices sit on a few cross-sections: the spline is sampled once per cross-section and tile.
        var rows = TileRows(source);
        int rowCount = _rowZ.Length;
        for (int k = 0; k < count; k++)
        {
            for (int r = 0; r < rowCount; r++)
            {
                float d = (k * span + (_rowZ[r] - start)) * stretch;
                var s = spline.Sample(d);
                _rowSamples[r] = new RowSample(s.Location, s.Right, s.Up, s.Rotation);
            }
            int vo = k * tv;
            for (int i = 0; i < tv; i++)
            {
                var v = srcV[i];
                ref readonly var s = ref _rowSamples[rows[i]];
                vertices[vo + i] = s.Location + s.Right * v.X + s.Up * v.Y;
                normals[vo + i] = Vector3.Transform(srcN[i], s.Rotation);
                uvs[vo + i] = source.UVs[i];
                if (colors != null) colors[vo + i] = source.Colors![i];
            }
            int io = k * source.Indices.Length;
            for (int i = 0; i < source.Indices.Length; i++) indices[io + i] = source.Indices[i] + vo;
        }
        _generated.SetGeometry(vertices, indices, normals, uvs, colors);

        if (generateColliders) LayColliders(length, tileBounds);
        else SetActiveColliders(0);
        HandMeshToRenderer();
        MeshChanged.Invoke();
    }

    private readonly record struct RowSample(Vector3 Location, Vector3 Right, Vector3 Up, Quaternion Rotation);

    // The tile's cross-sections: each distinct z (by its bits, so 0 and -0 stay apart as the sampling sees them)
    // and, per vertex, which one it sits on. Made again when the tile or its geometry changes.
    private float[] _rowZ = Array.Empty<float>();
    private int[] _vertexRow = Array.Empty<int>();
    private RowSample[] _rowSamples = Array.Empty<RowSample>();
    private Mesh? _rowsOf;
    private int _rowsVersion = -1;

    private int[] TileRows(Mesh source)
    {
        if (ReferenceEquals(_rowsOf, source) && _rowsVersion == source.Version) return _vertexRow;
        var vertices = source.Vertices;
        var byBits = new Dictionary<int, int>();
        var zs = new List<float>();
        var rows = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            float z = vertices[i].Z;
            int bits = BitConverter.SingleToInt32Bits(z);
            if (!byBits.TryGetValue(bits, out int row))
            {
                row = zs.Count;
                byBits.Add(bits, row);
                zs.Add(z);
            }
            rows[i] = row;
        }
        _rowZ = zs.ToArray();
        _vertexRow = rows;
        _rowSamples = new RowSample[_rowZ.Length];
        _rowsOf = source;
        _rowsVersion = source.Version;
        return rows;
    }

    private void HandMeshToRenderer()
    {
        if (SceneObject == null) return;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null && renderer.mesh == null) renderer.mesh = _generated;
    }

    private void LayColliders(float length, Bounds tileBounds)
    {
        if (length <= 0f)
        {
            SetActiveColliders(0);
            return;
        }
        float piece = colliderLength > 0f ? colliderLength : 2f;
        int count = Math.Max(1, (int)MathF.Ceiling(length / piece - 1e-4f));
        piece = length / count;
        if (_colliderRoot == null || _colliderRoot.IsDestroyed)
        {
            _colliderRoot = SceneObject.Create(ColliderRootName, spline!.Transform);
            _colliders.Clear();
        }
        while (_colliders.Count < count)
        {
            var obj = SceneObject.Create("Collider " + _colliders.Count, _colliderRoot.Transform);
            _colliders.Add(obj.AddComponent<BoxCollider>());
        }
        for (int i = 0; i < count; i++) FitBox(_colliders[i], i * piece, (i + 1) * piece, tileBounds);
        SetActiveColliders(count);
    }

    private const int FitSamples = 8;

    /// <summary>
    /// One box, turned like the track at the middle of its stretch, sized to hold the deck's cross-section at
    /// every sample of the stretch, so that neighbours overlap on bends and slopes and leave no gap to fall through.
    /// </summary>
    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FitBox(BoxCollider box, float d0, float d1, Bounds tileBounds)
    {
        var middle = spline!.Sample((d0 + d1) * 0.5f);
        var inverse = Quaternion.Inverse(middle.Rotation);
        var fit = Bounds.Empty;
        for (int j = 0; j <= FitSamples; j++)
        {
            var s = spline.Sample(d0 + (d1 - d0) * j / FitSamples);
            for (int corner = 0; corner < 4; corner++)
            {
                float x = (corner & 1) == 0 ? tileBounds.min.X : tileBounds.max.X;
                float y = (corner & 2) == 0 ? tileBounds.min.Y : tileBounds.max.Y;
                var p = s.Location + s.Right * x + s.Up * y;
                fit.Encapsulate(Vector3.Transform(p - middle.Location, inverse));
            }
        }
        // The edges bulge a little between samples on a bend.
        float margin = 0.01f + 0.01f * (d1 - d0);
        box.center = fit.Center;
        box.size = fit.Size + new Vector3(margin, 0f, margin);
        box.isTrigger = false;
        box.Transform.LocalPosition = middle.Location;
        box.Transform.LocalRotation = middle.Rotation;
    }

    private void SetActiveColliders(int count)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            bool on = i < count;
            if (_colliders[i].SceneObject.ActiveSelf != on) _colliders[i].SceneObject.SetActive(on);
        }
        _active.Clear();
        for (int i = 0; i < count && i < _colliders.Count; i++) _active.Add(_colliders[i]);
    }

    private string Path => SceneObject?.Transform.Path ?? "(detached)";
}
