/*
 * Turns the bytes of a binary glTF into an engine Model. Parsing and conversion run inside one try
 * block, so their failures surface as InvalidDataException, while an error from opening the file
 * in the path overload passes through unchanged. Convert walks the scene depth first through
 * ConvertNode, which carries two shared collections: finished meshes by glTF index, so a mesh used
 * by several nodes is converted once, and the nodes on the current path, which stops cycles.
 * ConvertMesh measures the triangle primitives first, then fills arrays of exactly that size.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;
using Mesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Engine.Models;

/// <summary>
/// Reads binary glTF 2.0 into a <see cref="Model"/>: the default scene's node tree with names and local
/// transforms, and per glTF mesh one engine <see cref="Mesh"/> (its triangle primitives joined) with positions,
/// normals, the first texture coordinates, the first vertex colours, indices and morph targets as blend
/// shapes named by the mesh's "targetNames" extra. Axes as <see cref="GltfAxes"/> says. Loading time only.
/// </summary>
public static class GlbReader
{
    public static Model Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return Read(bytes, Path.GetFileNameWithoutExtension(path));
    }

    // Our own files are written by the content tool and read on every launch; SharpGLTF's schema validation
    // cost more than the rest of the read. A broken file still fails here, and only here: whatever SharpGLTF or
    // the checks below throw becomes one InvalidDataException naming the file.
    private static readonly ReadSettings Settings = new() { Validation = SharpGLTF.Validation.ValidationMode.Skip };

    public static Model Read(byte[] glb, string name)
    {
        try
        {
            var root = ModelRoot.ParseGLB(new ArraySegment<byte>(glb), Settings);
            return Convert(root, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"\"{name}\" is not a readable glTF binary: {e.Message}", e);
        }
    }

    private static Model Convert(ModelRoot root, string name)
    {
        var model = new Model(name);
        var meshes = new Dictionary<int, Mesh>();
        // Without a default scene the first one is used; with no scene at all, each node that has
        // no parent becomes a root.
        var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
        IEnumerable<GltfNode> tops = scene != null
            ? scene.VisualChildren
            : root.LogicalNodes.Where(n => n.VisualParent == null);
        var path = new HashSet<GltfNode>();
        foreach (var n in tops) model.AddRoot(ConvertNode(n, meshes, path));
        return model;
    }

    private static ModelNode ConvertNode(GltfNode source, Dictionary<int, Mesh> meshes, HashSet<GltfNode> path)
    {
        // Unvalidated files may link a node under itself; that would never end.
        if (!path.Add(source)) throw new InvalidDataException($"node {source.LogicalIndex} is its own ancestor");
        var node = new ModelNode(string.IsNullOrEmpty(source.Name) ? $"node{source.LogicalIndex}" : source.Name);
        // When the matrix cannot be split, as can happen with a sheared one, the node keeps the
        // transform it was constructed with and reading goes on.
        if (Matrix4x4.Decompose(source.LocalMatrix, out var scale, out var rotation, out var translation))
        {
            node.LocalPosition = GltfAxes.Point(translation);
            node.LocalRotation = GltfAxes.Rotation(Quaternion.Normalize(rotation));
            node.LocalScale = scale;
        }
        if (source.Mesh != null)
        {
            if (!meshes.TryGetValue(source.Mesh.LogicalIndex, out var mesh))
                meshes[source.Mesh.LogicalIndex] = mesh = ConvertMesh(source.Mesh);
            node.Mesh = mesh;
        }
        foreach (var child in source.VisualChildren) node.Add(ConvertNode(child, meshes, path));
        // Taken out again on the way up, so the set holds just the ancestors of the node in hand.
        // Without this, a node met a second time in another branch would be reported as its own
        // ancestor.
        path.Remove(source);
        return node;
    }

    private static Mesh ConvertMesh(GltfMesh source)
    {
        var triangles = new List<MeshPrimitive>();
        foreach (var p in source.Primitives)
            if (p.DrawPrimitiveType == PrimitiveType.TRIANGLES) triangles.Add(p);
        // Starting at int.MaxValue lets Math.Min settle on the smallest morph target count:
        // primitives with 3 and 2 targets give 2, and the third is dropped. Without triangles the
        // count is 0, since the arrays below are sized by it.
        int vertexTotal = 0, indexTotal = 0, targets = triangles.Count == 0 ? 0 : int.MaxValue;
        foreach (var prim in triangles)
        {
            var posAccessor = prim.GetVertexAccessor("POSITION")
                ?? throw new InvalidDataException($"mesh \"{source.Name}\" has a primitive without positions");
            vertexTotal += posAccessor.Count;
            // A primitive without an index accessor uses its vertices in order, so it needs one
            // index per vertex.
            indexTotal += prim.IndexAccessor?.Count ?? posAccessor.Count;
            targets = Math.Min(targets, prim.MorphTargetsCount);
        }
        // Checked before the arrays are allocated, on the sum over the joined primitives, so parts
        // that fit singly can still fail together.
        if (vertexTotal > Mesh.MaxVertices) throw new InvalidDataException($"mesh \"{source.Name}\" has {vertexTotal} vertices; at most {Mesh.MaxVertices}");

        var positions = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var uvs = new Vector2[vertexTotal];
        var colors = new Color[vertexTotal];
        var indices = new int[indexTotal];
        bool allNormals = true, anyColors = false;
        var deltaPositions = new Vector3[targets][];
        var deltaNormals = new Vector3[targets][];
        var targetHasNormals = new bool[targets];
        for (int t = 0; t < targets; t++)
        {
            deltaPositions[t] = new Vector3[vertexTotal];
            deltaNormals[t] = new Vector3[vertexTotal];
            targetHasNormals[t] = true;
        }

        // Where the current primitive starts in the joined arrays. After a primitive of 4
        // vertices, first is 4, so vertex 2 of the next one lands at 6 and its indices are raised
        // by 4 to match.
        int first = 0, firstIndex = 0;
        foreach (var prim in triangles)
        {
            var pos = prim.GetVertexAccessor("POSITION")!.AsVector3Array();
            int count = pos.Count;
            Copy(pos, positions, first, count, "POSITION", source, mirror: true);

            var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            // One primitive without normals makes the whole joined mesh go without: SetGeometry
            // then receives null, not an array that is partly zero.
            if (nrm == null) allNormals = false;
            else Copy(nrm, normals, first, count, "NORMAL", source, mirror: true);

            var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            // Missing coordinates leave this primitive's slots at zero; unlike normals and
            // colours, the array is passed on in any case.
            if (uv != null)
            {
                if (uv.Count != count) throw Mismatch(source, "TEXCOORD_0", uv.Count, count);
                uv.CopyTo(uvs, first);
            }

            var col = prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
            if (col != null)
            {
                if (col.Count != count) throw Mismatch(source, "COLOR_0", col.Count, count);
                // A single coloured primitive is enough for the mesh to carry colours; primitives
                // without them are filled with white. If none has colours, SetGeometry gets null.
                anyColors = true;
                for (int i = 0; i < count; i++) colors[first + i] = GltfAxes.FromLinear(col[i]);
            }
            else colors.AsSpan(first, count).Fill(Color.White);

            var idx = prim.IndexAccessor != null ? prim.GetIndices() : null;
            int indexCount = idx?.Count ?? count;
            for (int i = 0; i < indexCount; i++)
            {
                uint v = idx != null ? idx[i] : (uint)i;
                // Tested against this primitive's own count before the offset is added;
                // afterwards, a bad index could pass as a vertex of a neighbouring primitive.
                if (v >= (uint)count) throw new InvalidDataException($"mesh \"{source.Name}\" has index {v} of {count} vertices");
                indices[firstIndex + i] = first + (int)v;
            }

            for (int t = 0; t < targets; t++)
            {
                var acc = prim.GetMorphTargetAccessors(t);
                // A target without positions in this primitive keeps zero deltas here, so these
                // vertices stay still when the shape is applied.
                if (acc.TryGetValue("POSITION", out var a)) Copy(a.AsVector3Array(), deltaPositions[t], first, count, "POSITION target", source, mirror: true);
                // As with the base normals, one primitive lacking them drops the normal deltas of
                // this target for the whole mesh, though other targets keep theirs.
                if (acc.TryGetValue("NORMAL", out var b)) Copy(b.AsVector3Array(), deltaNormals[t], first, count, "NORMAL target", source, mirror: true);
                else targetHasNormals[t] = false;
            }
            // Gets just this primitive's slice, because the triangles of earlier primitives have
            // been flipped already and a second pass would turn them back.
            GltfAxes.FlipWinding(indices.AsSpan(firstIndex, indexCount));
            first += count;
            firstIndex += indexCount;
        }

        var mesh = new Mesh(string.IsNullOrEmpty(source.Name) ? $"mesh{source.LogicalIndex}" : source.Name);
        mesh.SetGeometry(positions, indices, allNormals ? normals : null, uvs, anyColors ? colors : null);
        var names = TargetNames(source.Extras);
        for (int t = 0; t < targets; t++)
        {
            // Names pair with targets by position; a target past the end of the list is named by
            // its index, such as "target2".
            var shapeName = t < names.Count ? names[t] : $"target{t}";
            mesh.BlendShapes.Add(new BlendShape(shapeName, deltaPositions[t], targetHasNormals[t] ? deltaNormals[t] : null));
        }
        return mesh;
    }

    private static void Copy(IList<Vector3> from, Vector3[] to, int first, int count, string what, GltfMesh mesh, bool mirror)
    {
        // Requiring the exact count keeps each attribute aligned with its vertices: a longer list
        // would spill into the next primitive's range, and a shorter one would leave zeros behind.
        if (from.Count != count) throw Mismatch(mesh, what, from.Count, count);
        from.CopyTo(to, first);
        if (mirror)
            for (int i = first; i < first + count; i++) to[i] = GltfAxes.Point(to[i]);
    }

    private static InvalidDataException Mismatch(GltfMesh mesh, string what, int got, int expected) =>
        new($"mesh \"{mesh.Name}\" has {got} {what} values for {expected} vertices");

    private static List<string> TargetNames(JsonNode? extras)
    {
        var names = new List<string>();
        if (extras is JsonObject o && o["targetNames"] is JsonArray list)
            foreach (var item in list)
                names.Add(item?.GetValue<string>() ?? "");
        return names;
    }
}
