using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// The one owner of GPU meshes and textures. An engine mesh is uploaded the first time it is drawn and again
/// only when its <see cref="EngineMesh.Version"/> changes; deformed copies (skinned meshes) are dynamic buffers
/// that are rewritten in place. Entries not drawn for a while are freed; everything is freed on
/// <see cref="Dispose"/>, before the window closes.
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, GpuMesh> _deformed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _staleMeshes = new();
    private readonly List<object> _staleDeformed = new();
    private long _frame;

    /// <summary>The window's thread: every call that reaches GL checks it is on it.</summary>
    public GpuThread Thread { get; } = new();

    /// <summary>Frames an unused mesh stays on the GPU before it is freed.</summary>
    public int EvictAfterFrames { get; set; } = 600;

    public int MeshCount => _meshes.Count + _deformed.Count;
    public int TextureCount => _textures.Count;

    /// <summary>Counts uploads (first ones and re-uploads), so tests and benchmarks can see that caching holds.</summary>
    public int Uploads { get; private set; }

    /// <summary>Meshes put on the GPU that were not on it (not the re-uploads of a changed one): each a stall when it falls in play.</summary>
    public int FirstUploads { get; private set; }

    /// <summary>Frames counted by <see cref="BeginFrame"/>.</summary>
    public long Frame => _frame;

    /// <summary>
    /// Frees every mesh and deformed copy last drawn before <paramref name="frame"/> at once: after a scene
    /// change what the old scene drew is not coming back, and waiting for the usual eviction would hold it.
    /// </summary>
    public void FreeUnusedSince(long frame)
    {
        Thread.Check("freeing meshes");
        _staleMeshes.Clear();
        foreach (var kv in _meshes)
            if (kv.Value.LastUsedFrame < frame) _staleMeshes.Add(kv.Key);
        foreach (var m in _staleMeshes)
        {
            Raylib.UnloadMesh(_meshes[m].Handle);
            _meshes.Remove(m);
        }
        _staleMeshes.Clear();
        _staleDeformed.Clear();
        foreach (var kv in _deformed)
            if (kv.Value.LastUsedFrame < frame) _staleDeformed.Add(kv.Key);
        foreach (var k in _staleDeformed)
        {
            Raylib.UnloadMesh(_deformed[k].Handle);
            _deformed.Remove(k);
        }
        _staleDeformed.Clear();
    }

    /// <summary>Once per frame, before drawing: frees what has not been drawn for <see cref="EvictAfterFrames"/> frames.</summary>
    public void BeginFrame()
    {
        Thread.Check("a frame's meshes");
        _frame++;
        if (_frame % 120 != 0) return;
        _staleMeshes.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _staleMeshes.Add(kv.Key);
        foreach (var m in _staleMeshes)
        {
            Raylib.UnloadMesh(_meshes[m].Handle);
            _meshes.Remove(m);
        }
        _staleDeformed.Clear();
        foreach (var kv in _deformed)
            if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _staleDeformed.Add(kv.Key);
        foreach (var k in _staleDeformed)
        {
            Raylib.UnloadMesh(_deformed[k].Handle);
            _deformed.Remove(k);
        }
        _staleMeshes.Clear();
        _staleDeformed.Clear();
    }

    /// <summary>
    /// Uploads <paramref name="mesh"/> ahead of its first draw; it stays until it has been drawn and then
    /// gone unused for <see cref="EvictAfterFrames"/> frames, like any other.
    /// </summary>
    public void Prepare(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var kept))
        {
            // Up already from an earlier scene: asked for again, it waits for its first draw here like a new one, so
            // the clean-up after the scene change does not free it as the old scene's and have it uploaded mid-play.
            kept.LastUsedFrame = NotDrawnYet;
            return;
        }
        var gpu = new GpuMesh(Upload(mesh, mesh.Vertices, mesh.Normals, dynamic: false), mesh.Version, dynamic: false);
        gpu.LastUsedFrame = NotDrawnYet;
        _meshes.Add(mesh, gpu);
        FirstUploads++;
        // The eviction's list has room for every mesh, so freeing a batch of them in play makes nothing.
        _staleMeshes.EnsureCapacity(_meshes.Count);
    }

    /// <summary>True when <paramref name="mesh"/> is on the GPU (uploaded or prepared).</summary>
    public bool Has(EngineMesh mesh) => _meshes.ContainsKey(mesh);

    /// <summary>Far enough ahead that something prepared is never old enough to free before its first draw.</summary>
    public const long NotDrawnYet = long.MaxValue / 2;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded now if it is new or changed.</summary>
    public GpuMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                Raylib.UnloadMesh(gpu.Handle);
                gpu.Handle = Upload(mesh, mesh.Vertices, mesh.Normals, dynamic: false);
                gpu.Version = mesh.Version;
            }
        }
        else
        {
            gpu = new GpuMesh(Upload(mesh, mesh.Vertices, mesh.Normals, dynamic: false), mesh.Version, dynamic: false);
            _meshes.Add(mesh, gpu);
            _staleMeshes.EnsureCapacity(_meshes.Count);
            FirstUploads++;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>
    /// A dynamic GPU mesh owned by <paramref name="owner"/> (a skinned renderer) with the topology of
    /// <paramref name="mesh"/> and the given deformed positions and normals, rewritten in place every call.
    /// </summary>
    public GpuMesh GetDeformed(object owner, EngineMesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        Thread.Check("a skinned mesh");
        if (_deformed.TryGetValue(owner, out var gpu) && gpu.Version == mesh.Version && gpu.VertexCount == positions.Length)
        {
            Raylib.UpdateMeshBuffer(gpu.Handle, 0, positions, 0);
            if (normals.Length == positions.Length) Raylib.UpdateMeshBuffer(gpu.Handle, 2, normals, 0);
        }
        else
        {
            if (gpu != null) Raylib.UnloadMesh(gpu.Handle);
            var handle = Upload(mesh, positions, normals.Length == positions.Length ? normals : mesh.Normals, dynamic: true);
            gpu = new GpuMesh(handle, mesh.Version, dynamic: true);
            _deformed[owner] = gpu;
            _staleDeformed.EnsureCapacity(_deformed.Count);
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    public bool TryGetTexture(object key, out Texture2D texture) => _textures.TryGetValue(key, out texture);

    /// <summary>Hands <paramref name="texture"/> to the cache, which unloads it at the end.</summary>
    public void AddTexture(object key, Texture2D texture)
    {
        Thread.Check("a texture");
        if (_textures.Remove(key, out var old) && old.Id != texture.Id) Raylib.UnloadTexture(old);
        _textures[key] = texture;
    }

    /// <summary>The deformed GPU mesh of <paramref name="owner"/> as last written, when it still fits <paramref name="mesh"/>.</summary>
    public bool TryGetDeformed(object owner, EngineMesh mesh, out GpuMesh gpu)
    {
        if (_deformed.TryGetValue(owner, out gpu!) && gpu.Version == mesh.Version)
        {
            gpu.LastUsedFrame = _frame;
            return true;
        }
        return false;
    }

    /// <summary>Frees one texture now (a label whose text changed and got a new picture).</summary>
    public void ReleaseTexture(object key)
    {
        Thread.Check("freeing a texture");
        if (_textures.Remove(key, out var tex)) Raylib.UnloadTexture(tex);
    }

    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Raylib_cs.Mesh Upload(EngineMesh source, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, bool dynamic)
    {
        Thread.Check("a mesh upload");
        int vc = positions.Length;
        int tc = source.Indices.Length / 3;
        var m = new Raylib_cs.Mesh(vc, tc);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        positions.CopyTo(m.VerticesAs<Vector3>());
        var n = m.NormalsAs<Vector3>();
        if (normals.Length == vc) normals.CopyTo(n);
        else n.Fill(Vector3.UnitY);
        var uv = m.TexCoordsAs<Vector2>();
        if (source.UVs.Length == vc) source.UVs.AsSpan().CopyTo(uv);
        else uv.Clear();
        var idx = m.IndicesAs<ushort>();
        var src = source.Indices;
        for (int i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
        if (source.Colors is { } colors && colors.Length == vc)
        {
            m.AllocColors();
            var c = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < vc; i++) c[i] = new Raylib_cs.Color(colors[i].R8, colors[i].G8, colors[i].B8, colors[i].A8);
        }
        Raylib.UploadMesh(ref m, dynamic);
        Uploads++;
        return m;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Raylib.UnloadMesh(g.Handle);
        foreach (var g in _deformed.Values) Raylib.UnloadMesh(g.Handle);
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var t in _textures.Values)
            if (t.Id != white) Raylib.UnloadTexture(t);
        _meshes.Clear();
        _deformed.Clear();
        _textures.Clear();
    }
}
