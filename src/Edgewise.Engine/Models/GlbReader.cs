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

    public static Model Read(byte[] glb, string name)
    {
        ModelRoot root;
        try { root = ModelRoot.ParseGLB(new ArraySegment<byte>(glb)); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"\"{name}\" is not a readable glTF binary: {e.Message}", e);
        }
        return Convert(root, name);
    }

    private static Model Convert(ModelRoot root, string name)
    {
        var model = new Model(name);
        var meshes = new Dictionary<int, Mesh>();
        var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
        IEnumerable<GltfNode> tops = scene != null
            ? scene.VisualChildren
            : root.LogicalNodes.Where(n => n.VisualParent == null);
        foreach (var n in tops) model.AddRoot(ConvertNode(n, meshes));
        return model;
    }

    private static ModelNode ConvertNode(GltfNode source, Dictionary<int, Mesh> meshes)
    {
        var node = new ModelNode(string.IsNullOrEmpty(source.Name) ? $"node{source.LogicalIndex}" : source.Name);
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
        foreach (var child in source.VisualChildren) node.Add(ConvertNode(child, meshes));
        return node;
    }

    private static Mesh ConvertMesh(GltfMesh source)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        bool allNormals = true, anyColors = false;

        var triangles = source.Primitives.Where(p => p.DrawPrimitiveType == PrimitiveType.TRIANGLES).ToList();
        int targets = triangles.Count == 0 ? 0 : triangles.Min(p => p.MorphTargetsCount);
        var deltaPositions = new List<Vector3>[targets];
        var deltaNormals = new List<Vector3>[targets];
        bool[] targetHasNormals = new bool[targets];
        for (int t = 0; t < targets; t++)
        {
            deltaPositions[t] = new List<Vector3>();
            deltaNormals[t] = new List<Vector3>();
            targetHasNormals[t] = true;
        }

        foreach (var prim in triangles)
        {
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array()
                ?? throw new InvalidDataException($"mesh \"{source.Name}\" has a primitive without positions");
            int first = positions.Count;
            int count = pos.Count;
            foreach (var p in pos) positions.Add(GltfAxes.Point(p));

            var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            if (nrm == null) allNormals = false;
            for (int i = 0; i < count; i++) normals.Add(nrm != null ? GltfAxes.Point(nrm[i]) : Vector3.Zero);

            var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            for (int i = 0; i < count; i++) uvs.Add(uv != null ? uv[i] : Vector2.Zero);

            var col = prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
            if (col != null) anyColors = true;
            for (int i = 0; i < count; i++) colors.Add(col != null ? GltfAxes.FromLinear(col[i]) : Color.White);

            var idx = prim.IndexAccessor != null ? prim.GetIndices() : null;
            int indexCount = idx?.Count ?? count;
            var tri = new int[indexCount];
            for (int i = 0; i < indexCount; i++) tri[i] = first + (idx != null ? (int)idx[i] : i);
            GltfAxes.FlipWinding(tri);
            indices.AddRange(tri);

            for (int t = 0; t < targets; t++)
            {
                var acc = prim.GetMorphTargetAccessors(t);
                var dp = acc.TryGetValue("POSITION", out var a) ? a.AsVector3Array() : null;
                var dn = acc.TryGetValue("NORMAL", out var b) ? b.AsVector3Array() : null;
                if (dn == null) targetHasNormals[t] = false;
                for (int i = 0; i < count; i++)
                {
                    deltaPositions[t].Add(dp != null ? GltfAxes.Point(dp[i]) : Vector3.Zero);
                    deltaNormals[t].Add(dn != null ? GltfAxes.Point(dn[i]) : Vector3.Zero);
                }
            }
        }

        var mesh = new Mesh(string.IsNullOrEmpty(source.Name) ? $"mesh{source.LogicalIndex}" : source.Name);
        mesh.SetGeometry(positions.ToArray(), indices.ToArray(), allNormals ? normals.ToArray() : null, uvs.ToArray(), anyColors ? colors.ToArray() : null);
        var names = TargetNames(source.Extras);
        for (int t = 0; t < targets; t++)
        {
            var shapeName = t < names.Count ? names[t] : $"target{t}";
            mesh.BlendShapes.Add(new BlendShape(shapeName, deltaPositions[t].ToArray(), targetHasNormals[t] ? deltaNormals[t].ToArray() : null));
        }
        return mesh;
    }

    private static List<string> TargetNames(JsonNode? extras)
    {
        var names = new List<string>();
        if (extras is JsonObject o && o["targetNames"] is JsonArray list)
            foreach (var item in list)
                names.Add(item?.GetValue<string>() ?? "");
        return names;
    }
}
