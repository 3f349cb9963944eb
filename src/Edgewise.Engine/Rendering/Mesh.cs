using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// Triangles in mesh space, front faces wound clockwise as seen from outside: positions, normals, texture coordinates, optional vertex colours, indices
/// (at most 65,535 vertices, so the renderer can use 16-bit indices) and blend shapes. The renderer
/// uploads a mesh once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65_535;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; private set; } = Array.Empty<Vector2>();
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; } = Array.Empty<int>();
    public List<BlendShape> BlendShapes { get; } = new();
    public Bounds Bounds { get; private set; }

    /// <summary>Grows each time the geometry is replaced.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;

    /// <summary>Replaces the geometry; normals are computed when not given, bounds always.</summary>
    public void SetGeometry(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"mesh \"{Name}\" has {vertices.Length} vertices; at most {MaxVertices}");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh \"{Name}\": index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh \"{Name}\": index {i} is out of range");
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException($"mesh \"{Name}\": normal count differs from vertex count");
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException($"mesh \"{Name}\": uv count differs from vertex count");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"mesh \"{Name}\": colour count differs from vertex count");
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeNormals(vertices, indices);
        UVs = uvs ?? new Vector2[vertices.Length];
        Colors = colors;
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in Vertices) b.Encapsulate(v);
        Bounds = Vertices.Length == 0 ? default : b;
    }

    /// <summary>Marks the geometry changed after its arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public int FindBlendShape(string name)
    {
        for (int i = 0; i < BlendShapes.Count; i++)
            if (BlendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted sum of its triangles' normals.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Front faces wind clockwise seen from outside (X right, Y up, Z forward), so this points outward.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : MathUtil.Up;
        return n;
    }
}
