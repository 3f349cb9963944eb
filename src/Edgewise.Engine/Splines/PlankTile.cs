using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Splines;

/// <summary>
/// The default track tile: one wooden plank lying across the track, a slab with bevelled edges. Tile space:
/// X across the track (centred), Y up with the deck's top at <c>thickness</c> and its underside at 0, Z along
/// the track from 0 to <c>length</c> (the plank leaves half of <c>gap</c> free at each end). Flat-shaded, with
/// vertex colours: the deck in wood with darker grain stripes, the sides in grain, the bevels in the edge colour.
/// </summary>
public static class PlankTile
{
    public static readonly Color Wood = Color.FromHex("#E9B97A");
    public static readonly Color Grain = Color.FromHex("#C98E52");
    public static readonly Color Edge = Color.FromHex("#A86B3C");

    public const float DefaultWidth = 3f;
    public const float DefaultThickness = 0.3f;
    public const float DefaultLength = 1.2f;
    public const float DefaultBevel = 0.04f;
    public const float DefaultGap = 0.06f;

    /// <summary>Grain stripes across the deck (along the plank's long side).</summary>
    private const int GrainStrips = 5;

    /// <summary>Makes a plank; all sizes in world units. The tile it stands for is <paramref name="length"/> long.</summary>
    public static Mesh Create(float width = DefaultWidth, float thickness = DefaultThickness, float length = DefaultLength,
        float bevel = DefaultBevel, float gap = DefaultGap)
    {
        if (width <= 0f || thickness <= 0f || length <= 0f) throw new ArgumentException("plank sizes must be above 0");
        if (gap < 0f || gap >= length) throw new ArgumentException("plank gap must be at least 0 and shorter than the plank");
        var half = new Vector3(width / 2f, thickness / 2f, (length - gap) / 2f);
        float b = Math.Clamp(bevel, 0f, 0.49f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 2f);
        var centre = new Vector3(0f, thickness / 2f, length / 2f);
        var builder = new Builder(centre);

        // For each corner of the box, its three points: on the X face, the Y face and the Z face.
        Vector3 OnFace(int axis, float sx, float sy, float sz)
        {
            var p = new Vector3(sx * (half.X - b), sy * (half.Y - b), sz * (half.Z - b));
            if (axis == 0) p.X = sx * half.X;
            else if (axis == 1) p.Y = sy * half.Y;
            else p.Z = sz * half.Z;
            return p;
        }

        // Main faces: every axis, both signs. The deck (Y+) is split into grain strips.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (axis == 1 && sign == 1)
                {
                    AddDeck(builder, half, b);
                    continue;
                }
                var quad = new Vector3[4];
                int n = 0;
                for (int u = -1; u <= 1; u += 2)
                    for (int v = -1; v <= 1; v += 2)
                        quad[n++] = axis switch
                        {
                            0 => OnFace(0, sign, u, v),
                            1 => OnFace(1, u, sign, v),
                            _ => OnFace(2, u, v, sign),
                        };
                builder.Polygon(quad, Grain);
            }
        }

        // Bevels along the twelve edges: two faces meet, the third axis runs along the edge.
        for (int along = 0; along < 3; along++)
        {
            int a1 = (along + 1) % 3, a2 = (along + 2) % 3;
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    var quad = new Vector3[4];
                    int n = 0;
                    for (int e = -1; e <= 1; e += 2)
                    {
                        var s = new float[3];
                        s[along] = e;
                        s[a1] = s1;
                        s[a2] = s2;
                        quad[n++] = OnFace(a1, s[0], s[1], s[2]);
                        quad[n++] = OnFace(a2, s[0], s[1], s[2]);
                    }
                    builder.Polygon(quad, Edge);
                }
        }

        // Corner triangles.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var tri = new Vector3[3];
                    tri[0] = OnFace(0, sx, sy, sz);
                    tri[1] = OnFace(1, sx, sy, sz);
                    tri[2] = OnFace(2, sx, sy, sz);
                    builder.Polygon(tri, Edge);
                }

        return builder.ToMesh("Plank", width, length);
    }

    private static void AddDeck(Builder builder, Vector3 half, float b)
    {
        float x = half.X - b, z0 = -(half.Z - b), z1 = half.Z - b, y = half.Y;
        for (int i = 0; i < GrainStrips; i++)
        {
            float za = z0 + (z1 - z0) * i / GrainStrips;
            float zb = z0 + (z1 - z0) * (i + 1) / GrainStrips;
            // Alternate line colours; the renderer's blending turns them into soft stripes.
            var ca = i % 2 == 0 ? Wood : Grain;
            var cb = i % 2 == 0 ? Grain : Wood;
            builder.Quad(new Vector3(-x, y, za), new Vector3(x, y, za), new Vector3(x, y, zb), new Vector3(-x, y, zb), ca, ca, cb, cb);
        }
    }

    private sealed class Builder
    {
        private readonly Vector3 _centre;
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();

        public Builder(Vector3 centre) => _centre = centre;

        /// <summary>A flat convex polygon around the box centre; sorted round its normal and wound to face outward.</summary>
        public void Polygon(Span<Vector3> points, Color color)
        {
            var c = Vector3.Zero;
            foreach (var p in points) c += p;
            c /= points.Length;
            // The centroid's direction is only roughly the normal (bevels between unequal sides lean), but
            // it is good enough to sort the corners round; the true normal comes from the sorted polygon.
            var rough = Vector3.Normalize(c);
            var u = Vector3.Normalize(points[0] - c);
            var v = Vector3.Cross(rough, u);
            Span<float> angle = stackalloc float[points.Length];
            for (int i = 0; i < points.Length; i++)
                angle[i] = MathF.Atan2(Vector3.Dot(points[i] - c, v), Vector3.Dot(points[i] - c, u));
            angle.Sort(points);
            var normal = Vector3.Normalize(Vector3.Cross(points[1] - points[0], points[2] - points[0]));
            if (Vector3.Dot(normal, c) < 0f) normal = -normal;
            int first = _positions.Count;
            foreach (var p in points) Add(p, normal, color);
            Fan(first, points.Length, normal);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centre = (a + b + c + d) / 4f;
            if (Vector3.Dot(normal, centre) < 0f) normal = -normal;
            int first = _positions.Count;
            Add(a, normal, ca);
            Add(b, normal, cb);
            Add(c, normal, cc);
            Add(d, normal, cd);
            Fan(first, 4, normal);
        }

        private void Add(Vector3 p, Vector3 normal, Color color)
        {
            _positions.Add(p + _centre);
            _normals.Add(normal);
            _colors.Add(color);
        }

        private void Fan(int first, int count, Vector3 outward)
        {
            var a = _positions[first];
            var b = _positions[first + 1];
            var c = _positions[first + 2];
            // Front faces wind clockwise seen from outside: cross(b - a, c - a) points outward.
            bool keep = Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f;
            for (int i = 1; i + 1 < count; i++)
            {
                _indices.Add(first);
                _indices.Add(first + (keep ? i : i + 1));
                _indices.Add(first + (keep ? i + 1 : i));
            }
        }

        public Mesh ToMesh(string name, float width, float length)
        {
            var positions = _positions.ToArray();
            var uvs = new Vector2[positions.Length];
            for (int i = 0; i < positions.Length; i++)
                uvs[i] = new Vector2(positions[i].X / width + 0.5f, positions[i].Z / length);
            var mesh = new Mesh(name);
            mesh.SetGeometry(positions, _indices.ToArray(), _normals.ToArray(), uvs, _colors.ToArray());
            return mesh;
        }
    }
}
