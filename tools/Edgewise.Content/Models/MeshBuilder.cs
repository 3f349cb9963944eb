using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Content.Models;

/// <summary>
/// Collects triangles with per-vertex colours. Every quad and triangle is given the way it should face, and
/// the builder winds it so (clockwise seen from outside), so shape code never has to think about winding.
/// Each call adds its own vertices: faces meet at hard edges, and a strip shades smoothly only within itself.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        int i = Add(a, color);
        Add(b, color);
        Add(c, color);
        Wind(i, i + 1, i + 2, outward);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        int i = Add(a, color);
        Add(b, color);
        Add(c, color);
        Add(d, color);
        Wind(i, i + 1, i + 2, outward);
        Wind(i, i + 2, i + 3, outward);
    }

    /// <summary>
    /// A strip between two rows of points that share vertices, so it shades smoothly along its length.
    /// <paramref name="outward"/> gives, per row, the way the strip faces there.
    /// </summary>
    public void Strip(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, Func<int, Vector3> outward, Func<int, Color> color)
    {
        int start = _vertices.Count;
        for (int i = 0; i < left.Count; i++)
        {
            Add(left[i], color(i));
            Add(right[i], color(i));
        }
        for (int i = 0; i + 1 < left.Count; i++)
        {
            int a = start + 2 * i, b = a + 1, c = a + 3, d = a + 2;
            var o = outward(i) + outward(i + 1);
            Wind(a, b, c, o);
            Wind(a, c, d, o);
        }
    }

    /// <summary>A flat polygon, fanned from its first point; fine for the convex caps used here.</summary>
    public void Fan(IReadOnlyList<Vector3> points, Vector3 outward, Color color)
    {
        int start = _vertices.Count;
        foreach (var p in points) Add(p, color);
        for (int i = 1; i + 1 < points.Count; i++) Wind(start, start + i, start + i + 1, outward);
    }

    /// <summary>
    /// A grid of rows × columns that shares its vertices, so it shades smoothly across the whole sheet.
    /// <paramref name="outward"/> says which way the quad between row r and column c faces.
    /// </summary>
    public void Grid(Vector3[,] points, Func<int, int, Color> color, Func<int, int, Vector3> outward)
    {
        int rows = points.GetLength(0), cols = points.GetLength(1);
        int start = _vertices.Count;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++) Add(points[r, c], color(r, c));
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = start + r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                var o = outward(r, c);
                Wind(a, b, e, o);
                Wind(a, e, d, o);
            }
        }
    }

    /// <summary>The vertices so far, in the order added.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Moves every vertex by <paramref name="offset"/>; used to put a piece's origin at its middle.</summary>
    public void Translate(Vector3 offset)
    {
        for (int i = 0; i < _vertices.Count; i++) _vertices[i] += offset;
    }

    /// <summary>Adds every triangle of <paramref name="other"/> as it stands.</summary>
    public void Append(MeshBuilder other)
    {
        int start = _vertices.Count;
        _vertices.AddRange(other._vertices);
        _colors.AddRange(other._colors);
        foreach (int i in other._indices) _indices.Add(start + i);
    }

    public Vector3 Centre()
    {
        var b = Bounds.Empty;
        foreach (var v in _vertices) b.Encapsulate(v);
        return b.Center;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry(_vertices.ToArray(), _indices.ToArray(), colors: _colors.ToArray());
        return mesh;
    }

    private int Add(Vector3 p, Color c)
    {
        _vertices.Add(p);
        _colors.Add(c);
        return _vertices.Count - 1;
    }

    private void Wind(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        // Degenerate triangles (the point of a blade) keep any order; they add nothing to the normals.
        if (Vector3.Dot(n, outward) >= 0f) _indices.AddRange(new[] { a, b, c });
        else _indices.AddRange(new[] { a, c, b });
    }
}
