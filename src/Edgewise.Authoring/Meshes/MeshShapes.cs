/*
 * Builds cube, cylinder and sphere meshes centred on the origin. Each builder gathers vertices,
 * normals and triangle indices, lets FixWinding turn the triangles to agree with the normals, and
 * hands the arrays to SetGeometry. Normals must therefore be ready, and point outward, before
 * FixWinding runs.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Authoring.Meshes;

/// <summary>Simple generated meshes (cube, sphere, cylinder) for test scenes and benchmarks, wound clockwise seen from outside like every engine mesh.</summary>
public static class MeshShapes
{
    /// <summary>
    /// Each face has its own four vertices, as a corner shared by three faces would need three
    /// normals. That makes 24 vertices and 36 indices.
    /// </summary>
    public static Mesh Cube(float size)
    {
        float h = size / 2f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in normals)
        {
            // Two axes across the face, chosen so that (a, b) turns clockwise seen from outside.
            var a = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // a must not be parallel to the normal, or this cross product would be zero and the
            // face would collapse. For +X, a is Y and b is Z; for +Y, a is X and b is -Z.
            var b = Vector3.Cross(normal, a);
            int start = v.Count;
            var c = normal * h;
            v.Add(c - a * h - b * h);
            v.Add(c - a * h + b * h);
            v.Add(c + a * h + b * h);
            v.Add(c + a * h - b * h);
            for (int i = 0; i < 4; i++) n.Add(normal);
            // Two triangles share the diagonal from corner 0 to corner 2. As listed, their cross
            // product points inward, so FixWinding swaps the last two indices of each.
            idx.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        var mesh = new Mesh("Cube");
        mesh.SetGeometry(v.ToArray(), FixWinding(v, n, idx), n.ToArray());
        return mesh;
    }

    /// <summary>
    /// Makes the side wall only, with no caps. The first column is repeated at the end to close the
    /// ring, so 16 segments give 34 vertices and 32 triangles.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var p = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            v.Add(p + new Vector3(0, -height / 2, 0));
            v.Add(p + new Vector3(0, height / 2, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            idx.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        // Dropping Y keeps the normals level, so the wall shades as a smooth round. A radius of 0
        // would leave nothing to normalise and give NaN.
        var normals = v.Select(p => Vector3.Normalize(new Vector3(p.X, 0, p.Z))).ToList();
        var mesh = new Mesh("Cylinder");
        mesh.SetGeometry(v.ToArray(), FixWinding(v, normals, idx), normals.ToArray());
        return mesh;
    }

    /// <summary>A UV sphere; with <paramref name="withSquash"/> it carries a blend shape that flattens and widens it.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, bool withSquash)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        // Rows run from the top pole to the bottom one, and each repeats its first vertex at the
        // end. With 20 segments and 14 rings that is 15 rows of 21, or 315 vertices.
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // b is the vertex one row below a. With 21 to a row, r = 1 and s = 2 give a = 23
                // and b = 44, so the triangles are 23, 44, 24 and 24, 44, 45.
                int a = r * row + s, b = a + row;
                idx.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        var normals = v.Select(p => Vector3.Normalize(p)).ToList();
        var mesh = new Mesh("Sphere");
        mesh.SetGeometry(v.ToArray(), FixWinding(v, normals, idx), normals.ToArray());
        // A blend shape stores offsets, not final positions. At full weight X and Z grow to 1.35
        // times and Y shrinks to 0.55, so a radius of 0.5 becomes 0.675 wide and 0.275 high.
        if (withSquash)
            mesh.BlendShapes.Add(new BlendShape("squash", v.Select(p => new Vector3(p.X * 0.35f, -p.Y * 0.45f, p.Z * 0.35f)).ToArray()));
        return mesh;
    }

    /// <summary>Turns every triangle so that its winding makes the engine's outward normal (clockwise from outside).</summary>
    private static int[] FixWinding(IReadOnlyList<Vector3> v, IReadOnlyList<Vector3> n, List<int> idx)
    {
        var result = idx.ToArray();
        for (int i = 0; i < result.Length; i += 3)
        {
            var face = Vector3.Cross(v[result[i + 1]] - v[result[i]], v[result[i + 2]] - v[result[i]]);
            // The triangle's own normal is compared with the sum of its corner normals; a negative
            // result means it faces inward, and swapping two corners turns it. Triangles with no
            // area, as at the sphere's poles, give about zero and draw nothing either way.
            if (Vector3.Dot(face, n[result[i]] + n[result[i + 1]] + n[result[i + 2]]) < 0)
                (result[i + 1], result[i + 2]) = (result[i + 2], result[i + 1]);
        }
        return result;
    }
}
