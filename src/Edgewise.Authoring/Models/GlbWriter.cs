/*
 * Turns an engine model into the bytes of a GLB file. ToBytes creates the glTF document and walks
 * the node tree through WriteNode, which calls WriteMesh the first time it meets a mesh and reuses
 * the result afterwards. Positions, normals, rotations and triangle winding all go through
 * GltfAxes and must change together, or the written model would come out mirrored or inside out.
 * The Vec helpers pack each vertex array into a buffer view of its own.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using Edgewise.Engine.Models;
using SharpGLTF.Schema2;
using Mesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Authoring.Models;

/// <summary>
/// Writes a <see cref="Model"/> as binary glTF 2.0 that <see cref="GlbReader"/> reads back equal: one glTF mesh
/// per distinct engine mesh (one triangle primitive, 16-bit indices), blend shapes as morph targets named in
/// the mesh's "targetNames" extra, and the node tree with names and local transforms. Axes as
/// <see cref="GltfAxes"/> says. For the content tool, not for play.
/// </summary>
public static class GlbWriter
{
    /// <summary>
    /// Creates the target folder if needed and replaces an existing file. ToBytes finishes before
    /// the file is opened, so a model that fails to convert leaves the old file as it was.
    /// </summary>
    public static void Write(Model model, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, ToBytes(model));
    }

    public static byte[] ToBytes(Model model)
    {
        var root = ModelRoot.CreateModel();
        var scene = root.UseScene(model.Name);
        // Keyed by object identity: nodes that share one mesh object share one glTF mesh, while
        // two separate meshes with equal contents are written twice.
        var meshes = new Dictionary<Mesh, SharpGLTF.Schema2.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var node in model.Roots) WriteNode(root, scene.CreateNode(node.Name), node, meshes);
        using var stream = new MemoryStream();
        root.WriteGLB(stream);
        return stream.ToArray();
    }

    private static void WriteNode(ModelRoot root, Node target, ModelNode source, Dictionary<Mesh, SharpGLTF.Schema2.Mesh> meshes)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation. With scale 2 and a move of 1 along an axis, a point at 1
        // lands at 3; the reverse order would give 4.
        target.LocalMatrix =
            Matrix4x4.CreateScale(source.LocalScale) *
            Matrix4x4.CreateFromQuaternion(GltfAxes.Rotation(source.LocalRotation)) *
            Matrix4x4.CreateTranslation(GltfAxes.Point(source.LocalPosition));
        if (source.Mesh != null)
        {
            if (!meshes.TryGetValue(source.Mesh, out var mesh)) meshes[source.Mesh] = mesh = WriteMesh(root, source.Mesh);
            target.Mesh = mesh;
        }
        // Children hang under the target node just created, so their transforms stay relative to
        // it and their order is kept.
        foreach (var child in source.Children) WriteNode(root, target.CreateNode(child.Name), child, meshes);
    }

    /// <summary>
    /// Writes one mesh with a single primitive and a material of the same name. It expects one
    /// normal and, where colours exist, one colour for each vertex.
    /// </summary>
    private static SharpGLTF.Schema2.Mesh WriteMesh(ModelRoot root, Mesh source)
    {
        var mesh = root.CreateMesh(source.Name);
        var prim = mesh.CreatePrimitive();
        prim.Material = root.CreateMaterial(source.Name);
        int n = source.VertexCount;

        prim.SetVertexAccessor("POSITION", Vec3(root, source.Name + ".position", Mirror(source.Vertices)));
        prim.SetVertexAccessor("NORMAL", Vec3(root, source.Name + ".normal", Mirror(source.Normals)));
        prim.SetVertexAccessor("TEXCOORD_0", Vec2(root, source.Name + ".uv", source.UVs));
        if (source.Colors != null)
        {
            // glTF defines vertex colours as linear, so each is converted before it is written.
            var linear = new Vector4[n];
            for (int i = 0; i < n; i++) linear[i] = GltfAxes.ToLinear(source.Colors[i]);
            prim.SetVertexAccessor("COLOR_0", Vec4(root, source.Name + ".color", linear));
        }

        // FlipWinding works in place, so it gets a copy; otherwise writing a model would turn the
        // triangles of the engine's own mesh. The flip is needed because mirroring the positions
        // reverses the way each triangle turns.
        var indices = (int[])source.Indices.Clone();
        GltfAxes.FlipWinding(indices);
        var shorts = new ushort[indices.Length];
        // The narrowing cast does not check its input, so the mesh must have at most 65,536
        // vertices for its indices to fit.
        for (int i = 0; i < indices.Length; i++) shorts[i] = (ushort)indices[i];
        var view = root.UseBufferView(MemoryMarshal.AsBytes(shorts.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var idx = root.CreateAccessor(source.Name + ".indices");
        idx.SetIndexData(view, 0, shorts.Length, IndexEncodingType.UNSIGNED_SHORT);
        prim.SetIndexAccessor(idx);

        if (source.BlendShapes.Count > 0)
        {
            var names = new JsonArray();
            // One weight per blend shape, all left at zero, so the model rests in its unblended
            // form.
            var weights = new float[source.BlendShapes.Count];
            // If one shape has normal offsets, every target gets them, with zeros for shapes that
            // have none. The targets of a mesh thus all carry the same attributes.
            bool normals = source.BlendShapes.Exists(s => s.DeltaNormals != null);
            for (int t = 0; t < source.BlendShapes.Count; t++)
            {
                var shape = source.BlendShapes[t];
                // A morph target needs one offset for each vertex. The check names the shape and
                // mesh at fault, and throws before Write touches the file.
                if (shape.DeltaPositions.Length != n) throw new ArgumentException($"blend shape \"{shape.Name}\" of mesh \"{source.Name}\" has {shape.DeltaPositions.Length} offsets for {n} vertices");
                var targets = new Dictionary<string, Accessor>
                {
                    ["POSITION"] = Vec3(root, $"{source.Name}.{shape.Name}.position", Mirror(shape.DeltaPositions)),
                };
                if (normals) targets["NORMAL"] = Vec3(root, $"{source.Name}.{shape.Name}.normal", Mirror(shape.DeltaNormals ?? new Vector3[n]));
                prim.SetMorphTargetAccessors(t, targets);
                // Names are added in target order, so entry t names target t; a reader matches
                // them by position.
                names.Add(shape.Name);
            }
            mesh.SetMorphWeights(weights);
            mesh.Extras = new JsonObject { ["targetNames"] = names };
        }
        return mesh;
    }

    /// <summary>
    /// Returns a new array and leaves the engine's vertex data untouched. It serves positions,
    /// normals and blend offsets alike, so that offsets still fit the converted positions.
    /// </summary>
    private static Vector3[] Mirror(Vector3[] values)
    {
        var result = new Vector3[values.Length];
        for (int i = 0; i < values.Length; i++) result[i] = GltfAxes.Point(values[i]);
        return result;
    }

    private static Accessor Vec2(ModelRoot root, string name, Vector2[] data) =>
        Vertices(root, name, MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), data.Length, DimensionType.VEC2);

    /// <summary>
    /// Views the vectors as raw bytes, three floats or 12 bytes each, and copies them out: a cube's
    /// 24 vertices take 288 bytes.
    /// </summary>
    private static Accessor Vec3(ModelRoot root, string name, Vector3[] data) =>
        Vertices(root, name, MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), data.Length, DimensionType.VEC3);

    private static Accessor Vec4(ModelRoot root, string name, Vector4[] data) =>
        Vertices(root, name, MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), data.Length, DimensionType.VEC4);

    /// <summary>
    /// Offset 0 and stride 0 mean tightly packed values, which holds because each view contains a
    /// single attribute. The count is in vertices, not bytes, and must match the dimension given.
    /// </summary>
    private static Accessor Vertices(ModelRoot root, string name, byte[] bytes, int count, DimensionType dimension)
    {
        var view = root.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var acc = root.CreateAccessor(name);
        acc.SetVertexData(view, 0, count, new AttributeFormat(dimension, EncodingType.FLOAT, false));
        return acc;
    }
}
