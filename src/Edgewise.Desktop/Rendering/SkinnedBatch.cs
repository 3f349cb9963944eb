using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Skinned meshes that share a texture and the lit/unlit choice, put into world space on the CPU and drawn
/// from one dynamic buffer in one call. The material colour rides in the vertex colours. Each frame only the
/// members whose deformation, place or colour moved are rewritten and uploaded; the layout (indices, texture
/// coordinates) is rebuilt only when the set of members changes. One buffer holds at most 65,535 vertices.
/// </summary>
internal sealed unsafe class SkinnedBatch : IDisposable
{
    public const int MaxVertices = 65535;

    private struct Member
    {
        public SkinnedMeshRenderer Renderer;
        public EngineMesh Mesh;
        public int MeshVersion;
        public int VertexStart;
        public int VertexCount;
        public int DeformedVersion;
        public Matrix4x4 World;
        public Color Tint;
    }

    private Member[] _members = new Member[16];
    private int _memberCount;
    private readonly List<(SkinnedMeshRenderer Renderer, EngineMesh Mesh, Color Tint)> _incoming = new();
    private Raylib_cs.Mesh _gpu;
    private int _vertexCapacity, _triangleCapacity;
    private int _vertexCount, _triangleCount;

    /// <summary>Vertices held now; a member that would push this past <see cref="MaxVertices"/> goes to another batch.</summary>
    public int IncomingVertices { get; private set; }

    public int IncomingCount => _incoming.Count;

    /// <summary>Counts vertex uploads (positions and normals), for tests and the benchmark to see what was sent.</summary>
    public long UploadedVertices { get; private set; }

    /// <summary>
    /// Lets go of the renderers of the last frames (a scene was replaced): one stale reference would keep the
    /// whole old scene alive. The next frame rebuilds the batch from what it is given.
    /// </summary>
    public void ForgetMembers()
    {
        Array.Clear(_members);
        _memberCount = 0;
    }

    /// <summary>Starts a frame's collection.</summary>
    public void Begin()
    {
        _incoming.Clear();
        IncomingVertices = 0;
    }

    /// <summary>True when <paramref name="vertexCount"/> more vertices still fit in this batch.</summary>
    public bool Fits(int vertexCount) => IncomingVertices + vertexCount <= MaxVertices;

    public void Add(SkinnedMeshRenderer renderer, EngineMesh mesh, Color tint)
    {
        _incoming.Add((renderer, mesh, tint));
        IncomingVertices += mesh.VertexCount;
    }

    /// <summary>Brings the GPU buffer up to this frame's members.</summary>
    public void Prepare()
    {
        if (_incoming.Count == 0)
        {
            // Nothing of this kind in view any more: give the buffer back.
            Free();
            _memberCount = 0;
            return;
        }
        if (!SameMembers()) Rebuild();
        else Refresh();
    }

    /// <summary>True when the last <see cref="Prepare"/> left something to draw.</summary>
    public bool HasGeometry => _incoming.Count > 0 && _triangleCount > 0;

    /// <summary>The mesh to draw this frame, already uploaded.</summary>
    public Raylib_cs.Mesh Gpu
    {
        get
        {
            var m = _gpu;
            m.VertexCount = _vertexCount;
            m.TriangleCount = _triangleCount;
            return m;
        }
    }

    private bool SameMembers()
    {
        if (_incoming.Count != _memberCount || _gpu.VaoId == 0) return false;
        for (int i = 0; i < _memberCount; i++)
        {
            ref var m = ref _members[i];
            var (r, mesh, _) = _incoming[i];
            if (!ReferenceEquals(m.Renderer, r) || !ReferenceEquals(m.Mesh, mesh) || m.MeshVersion != mesh.Version || m.VertexCount != mesh.VertexCount)
                return false;
        }
        return true;
    }

    /// <summary>A new set of members: lay them out again and upload every buffer.</summary>
    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rebuild()
    {
        int vertices = 0, triangles = 0;
        for (int i = 0; i < _incoming.Count; i++)
        {
            vertices += _incoming[i].Mesh.VertexCount;
            triangles += _incoming[i].Mesh.Indices.Length / 3;
        }
        if (vertices > _vertexCapacity || triangles > _triangleCapacity || _gpu.VaoId == 0)
        {
            Free();
            // Room to grow, so a member or two more does not mean a new buffer.
            _vertexCapacity = Math.Min(MaxVertices, Math.Max(vertices + vertices / 4, 256));
            _triangleCapacity = Math.Max(triangles + triangles / 4, 256);
            _gpu = new Raylib_cs.Mesh(_vertexCapacity, _triangleCapacity);
            _gpu.AllocVertices();
            _gpu.AllocNormals();
            _gpu.AllocTexCoords();
            _gpu.AllocColors();
            _gpu.AllocIndices();
            _gpu.VerticesAs<Vector3>().Clear();
            _gpu.NormalsAs<Vector3>().Fill(Vector3.UnitY);
            _gpu.TexCoordsAs<Vector2>().Clear();
            _gpu.ColorsAs<Color>().Clear();
            _gpu.IndicesAs<ushort>().Clear();
            Raylib.UploadMesh(ref _gpu, true);
        }
        if (_members.Length < _incoming.Count) _members = new Member[Math.Max(_incoming.Count, _members.Length * 2)];
        var uv = _gpu.TexCoordsAs<Vector2>();
        var idx = _gpu.IndicesAs<ushort>();
        int v = 0, t = 0;
        for (int i = 0; i < _incoming.Count; i++)
        {
            var (r, mesh, tint) = _incoming[i];
            ref var m = ref _members[i];
            m.Renderer = r;
            m.Mesh = mesh;
            m.MeshVersion = mesh.Version;
            m.VertexStart = v;
            m.VertexCount = mesh.VertexCount;
            if (mesh.UVs.Length == m.VertexCount) mesh.UVs.AsSpan().CopyTo(uv.Slice(v));
            else uv.Slice(v, m.VertexCount).Clear();
            var src = mesh.Indices;
            for (int k = 0; k < src.Length; k++) idx[t * 3 + k] = (ushort)(src[k] + v);
            t += src.Length / 3;
            WriteGeometry(ref m);
            WriteColors(ref m, tint);
            v += m.VertexCount;
        }
        _memberCount = _incoming.Count;
        _vertexCount = v;
        _triangleCount = t;
        Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.VerticesAs<Vector3>().Slice(0, v), 0);
        Raylib.UpdateMeshBuffer(_gpu, 1, uv.Slice(0, v), 0);
        Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.NormalsAs<Vector3>().Slice(0, v), 0);
        Raylib.UpdateMeshBuffer(_gpu, 3, _gpu.ColorsAs<Color>().Slice(0, v), 0);
        Raylib.UpdateMeshBuffer(_gpu, 6, idx.Slice(0, t * 3), 0);
        UploadedVertices += v;
    }

    /// <summary>The same members: rewrite and upload only the span of vertices that moved or changed colour.</summary>
    private void Refresh()
    {
        int lo = int.MaxValue, hi = -1, colorLo = int.MaxValue, colorHi = -1;
        for (int i = 0; i < _memberCount; i++)
        {
            ref var m = ref _members[i];
            var r = m.Renderer;
            if (r.DeformedVersion != m.DeformedVersion || r.LocalToWorld != m.World)
            {
                WriteGeometry(ref m);
                lo = Math.Min(lo, m.VertexStart);
                hi = Math.Max(hi, m.VertexStart + m.VertexCount);
            }
            var tint = _incoming[i].Tint;
            if (tint.R != m.Tint.R || tint.G != m.Tint.G || tint.B != m.Tint.B || tint.A != m.Tint.A)
            {
                WriteColors(ref m, tint);
                colorLo = Math.Min(colorLo, m.VertexStart);
                colorHi = Math.Max(colorHi, m.VertexStart + m.VertexCount);
            }
        }
        if (hi > lo)
        {
            // Offsets are in bytes.
            Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.VerticesAs<Vector3>().Slice(lo, hi - lo), lo * sizeof(Vector3));
            Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.NormalsAs<Vector3>().Slice(lo, hi - lo), lo * sizeof(Vector3));
            UploadedVertices += hi - lo;
        }
        if (colorHi > colorLo)
            Raylib.UpdateMeshBuffer(_gpu, 3, _gpu.ColorsAs<Color>().Slice(colorLo, colorHi - colorLo), colorLo * sizeof(Color));
    }

    /// <summary>The member's deformed vertices and normals in world space, as raylib would have drawn them under its model matrix.</summary>
    // Optimised from its first call (and compiled ahead at launch): its loops run first inside the first level's load.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteGeometry(ref Member m)
    {
        var r = m.Renderer;
        var world = r.LocalToWorld;
        m.World = world;
        m.DeformedVersion = r.DeformedVersion;
        var src = r.Vertices;
        var srcN = r.Normals;
        var dst = _gpu.VerticesAs<Vector3>().Slice(m.VertexStart, m.VertexCount);
        var dstN = _gpu.NormalsAs<Vector3>().Slice(m.VertexStart, m.VertexCount);
        for (int i = 0; i < dst.Length; i++) dst[i] = Vector3.Transform(src[i], world);
        // Normals go by the inverse transpose, so a squashed object still lights correctly; the shader normalises.
        if (!Matrix4x4.Invert(world, out var inverse)) inverse = Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        if (srcN.Length == dst.Length)
            for (int i = 0; i < dstN.Length; i++) dstN[i] = Vector3.TransformNormal(srcN[i], normalMatrix);
        else dstN.Fill(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, normalMatrix)));
    }

    private void WriteColors(ref Member m, Color tint)
    {
        m.Tint = tint;
        var dst = _gpu.ColorsAs<Color>().Slice(m.VertexStart, m.VertexCount);
        var own = m.Mesh.Colors;
        if (own == null || own.Length != m.VertexCount)
        {
            dst.Fill(tint);
            return;
        }
        // The shader multiplies the material colour by the vertex colour; do the same, in bytes.
        for (int i = 0; i < dst.Length; i++)
        {
            var c = own[i];
            dst[i] = new Color(Mul(c.R8, tint.R), Mul(c.G8, tint.G), Mul(c.B8, tint.B), Mul(c.A8, tint.A));
        }
    }

    private static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    private void Free()
    {
        if (_gpu.VaoId != 0) Raylib.UnloadMesh(_gpu);
        _gpu = default;
        _vertexCapacity = _triangleCapacity = 0;
        _vertexCount = _triangleCount = 0;
    }

    public void Dispose()
    {
        Free();
        _memberCount = 0;
        _incoming.Clear();
    }
}
