/*
 * Checks that models survive being written to glTF binary and read back, that the file follows
 * glTF's axes, and that scene files can refer to its meshes and nodes. Wedge and Fruit build the
 * sample, WriteFile and WriteScene put files below the content root, and SameNode and SameMesh
 * compare two trees piece by piece. The written file is also opened with SharpGLTF directly,
 * because a mirror mistake made alike in writer and reader would cancel out in a round trip.
 */
using System.Numerics;
using Edgewise.Authoring.Models;
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Models;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Splines;
using SharpGLTF.Schema2;
using Xunit;
using Mesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Engine.Tests.Models;

/// <summary>Takes a mesh and a model from content, as a sliceable object's visualiser would.</summary>
public sealed class ModelHolder : Edgewise.Engine.Scenes.Component
{
    /// <summary>
    /// Filled from the scene by field name. The type of the field decides what a reference may be:
    /// a Mesh needs a node that carries one, while a Model takes the whole file or the branch below
    /// a node.
    /// </summary>
    public Mesh? whole;
    public Model? model;
    public Model? part;
}

/// <summary>
/// The tests share one content folder, so each writes files under names of its own.
/// </summary>
public sealed class ModelTests : EngineTestBase
{
    /// <summary>A lopsided wedge: nothing in it is symmetric, so a lost mirror or a swapped corner shows.</summary>
    private static Mesh Wedge(string name, bool colours = true, bool shapes = true)
    {
        var mesh = new Mesh(name);
        var v = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0.5f), new Vector3(0.3f, 1.5f, 0.2f), new Vector3(0.1f, 0.2f, 3f) };
        // Four faces of a tetrahedron, ordered so that the cross product of a triangle's edges,
        // second corner first, points outwards. The tests of facing rely on that.
        var idx = new[] { 0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3 };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0.25f), new Vector2(0.5f, 1), new Vector2(0.1f, 0.9f) };
        // The last colour is partly transparent, so a lost alpha channel shows.
        var col = colours ? new[] { Color.FromHex("#E83A3A"), Color.FromHex("#FFF4D6"), Color.FromHex("#2FA84F"), new Color(0.1f, 0.2f, 0.3f, 0.5f) } : null;
        mesh.SetGeometry(v, idx, uvs: uv, colors: col);
        if (shapes)
        {
            // This shape has normal offsets and "split" has none, which covers the mixed case that
            // SameMesh allows for.
            mesh.BlendShapes.Add(new BlendShape("open", new[] { Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, -0.5f, 0.25f), Vector3.Zero },
                new[] { Vector3.Zero, new Vector3(0, 0.1f, 0), Vector3.Zero, new Vector3(0.2f, 0, 0) }));
            mesh.BlendShapes.Add(new BlendShape("split", new[] { new Vector3(-1, 0, 0), Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 1) }));
        }
        return mesh;
    }

    /// <summary>
    /// The sample for these tests and for the fuzz tests. It has a turned and unevenly scaled root,
    /// nested nodes, meshes with and without colours and shapes, one mesh used twice, and a second
    /// root without mesh or children. Tests refer to its node names, so renaming one breaks them.
    /// </summary>
    internal static Model Fruit()
    {
        var model = new Model("Apple");
        var root = model.AddRoot(new ModelNode("Apple")
        {
            LocalPosition = new Vector3(1, 2, -5),
            LocalRotation = MathUtil.Euler(10, 35, -20),
            LocalScale = new Vector3(1, 2, 0.5f),
        });
        var whole = Wedge("AppleWhole");
        root.Add(new ModelNode("Whole", whole) { LocalPosition = new Vector3(0, 1, 0) });
        var pieces = root.Add(new ModelNode("Pieces") { LocalRotation = MathUtil.Euler(0, -90, 0) });
        pieces.Add(new ModelNode("Left", Wedge("AppleLeft", colours: false, shapes: false)) { LocalPosition = new Vector3(-0.5f, 0, 0) });
        pieces.Add(new ModelNode("Right", Wedge("AppleRight", shapes: false)) { LocalPosition = new Vector3(0.5f, 0, 0) });
        pieces.Add(new ModelNode("Again", whole)); // a shared mesh stays shared
        model.AddRoot(new ModelNode("Stain"));
        return model;
    }

    /// <summary>
    /// Passes up to and including the tolerance. A NaN in either vector fails, since the comparison
    /// is then false.
    /// </summary>
    private static void Near(Vector3 a, Vector3 b, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(a, b) <= tolerance, $"expected {a}, got {b}");

    /// <summary>
    /// Compares names and indices exactly and numbers within a tolerance. The counts are checked
    /// before the loops that index both sides, so a short result fails as a mismatch and not as an
    /// index error.
    /// </summary>
    private static void SameMesh(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Indices, actual.Indices);
        Assert.Equal(expected.VertexCount, actual.VertexCount);
        for (int i = 0; i < expected.VertexCount; i++)
        {
            Near(expected.Vertices[i], actual.Vertices[i]);
            Near(expected.Normals[i], actual.Normals[i]);
            Assert.True(Vector2.Distance(expected.UVs[i], actual.UVs[i]) < 1e-6f);
        }
        // Missing colours must come back missing, not as a white default.
        if (expected.Colors == null) Assert.Null(actual.Colors);
        else
        {
            Assert.NotNull(actual.Colors);
            for (int i = 0; i < expected.VertexCount; i++)
            {
                var e = expected.Colors[i];
                var a = actual.Colors![i];
                // The tolerance is for the four channel differences together.
                Assert.True(MathF.Abs(e.r - a.r) + MathF.Abs(e.g - a.g) + MathF.Abs(e.b - a.b) + MathF.Abs(e.a - a.a) < 1e-4f, $"colour {i}: {e} vs {a}");
            }
        }
        Assert.Equal(expected.BlendShapes.Count, actual.BlendShapes.Count);
        for (int s = 0; s < expected.BlendShapes.Count; s++)
        {
            var e = expected.BlendShapes[s];
            var a = actual.BlendShapes[s];
            Assert.Equal(e.Name, a.Name);
            for (int i = 0; i < e.DeltaPositions.Length; i++) Near(e.DeltaPositions[i], a.DeltaPositions[i]);
            // Shapes without normal offsets come back with zero offsets when another shape of the mesh has some.
            for (int i = 0; i < e.DeltaPositions.Length; i++) Near(e.DeltaNormals?[i] ?? Vector3.Zero, a.DeltaNormals?[i] ?? Vector3.Zero);
        }
    }

    /// <summary>
    /// Walks both trees in step, so the order of children counts as well as their content.
    /// </summary>
    private static void SameNode(ModelNode expected, ModelNode actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Near(expected.LocalPosition, actual.LocalPosition);
        Near(expected.LocalScale, actual.LocalScale);
        // A quaternion and its negative are the same rotation, hence the absolute value: near 1
        // means equal, whatever the sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.LocalRotation, actual.LocalRotation)) > 0.99999f, $"{expected.Name}: rotation {expected.LocalRotation} vs {actual.LocalRotation}");
        Assert.Equal(expected.Mesh == null, actual.Mesh == null);
        if (expected.Mesh != null) SameMesh(expected.Mesh, actual.Mesh!);
        Assert.Equal(expected.Children.Count, actual.Children.Count);
        for (int i = 0; i < expected.Children.Count; i++) SameNode(expected.Children[i], actual.Children[i]);
    }

    /// <summary>
    /// Returns the path on disk for direct reading; a scene refers to the same file as
    /// "kit/models/" plus the name.
    /// </summary>
    private static string WriteFile(Model model, string name)
    {
        var path = Path.Combine(ContentRoot, "kit", "models", name);
        GlbWriter.Write(model, path);
        return path;
    }

    [Fact]
    public void A_written_model_reads_back_equal()
    {
        var written = Fruit();
        var read = GlbReader.Read(WriteFile(written, "apple.glb"));
        Assert.Equal(written.Roots.Count, read.Roots.Count);
        for (int i = 0; i < written.Roots.Count; i++) SameNode(written.Roots[i], read.Roots[i]);
        // Equal content would not be enough here: both nodes must hold the same instance. That is
        // also why four nodes with a mesh give three meshes.
        Assert.Same(read.FindNode("Whole")!.Mesh, read.FindNode("Again")!.Mesh);
        Assert.Equal(3, read.Meshes().Count);
        // Placement through the tree survives too: the child's model-space position.
        var m = read.FindNode("Left")!.ModelMatrix;
        // Transforming the zero vector gives the translation of the matrix. The tolerance is wider
        // because rounding adds up over the matrices of the parents.
        Near(Vector3.Transform(Vector3.Zero, written.FindNode("Left")!.ModelMatrix), m.Translation, 1e-4f);
    }

    [Fact]
    public void In_the_file_x_is_mirrored_and_triangles_turn_counter_clockwise()
    {
        // Pins the axis convention against the glTF data itself, so that files made elsewhere read right.
        var path = WriteFile(Fruit(), "axes.glb");
        var gltf = ModelRoot.Load(path);
        var node = gltf.LogicalNodes.First(n => n.Name == "Apple");
        // The engine's x of 1 is stored as -1, with y and z unchanged; the vertex (2, 0, 0.5)
        // likewise becomes (-2, 0, 0.5).
        Assert.Equal(new Vector3(-1, 2, -5), node.LocalMatrix.Translation);
        var prim = gltf.LogicalMeshes.First(x => x.Name == "AppleWhole").Primitives[0];
        var pos = prim.GetVertexAccessor("POSITION").AsVector3Array();
        Assert.Equal(new Vector3(-2, 0, 0.5f), pos[1]);
        // The engine's first triangle is 0, 2, 1. Mirroring an axis turns a triangle over, so two
        // corners are swapped to keep it facing outwards.
        Assert.Equal(new[] { 0u, 1u, 2u }, prim.GetIndices().Take(3).ToArray());
        // glTF faces are counter-clockwise seen from outside: their cross product points out of the wedge.
        var a = pos[0];
        var face = Vector3.Cross(pos[1] - a, pos[2] - a);
        var centre = (pos[0] + pos[1] + pos[2] + pos[3]) / 4f;
        // The vector from the middle of the solid to the middle of the face points outwards, so a
        // positive dot product means that the face normal does too.
        Assert.True(Vector3.Dot(face, (pos[0] + pos[1] + pos[2]) / 3f - centre) > 0f);
        Assert.Equal(2, prim.MorphTargetsCount);
        // Shape names are kept in the mesh's extras under "targetNames", in the order of the morph
        // targets.
        Assert.Equal("open", gltf.LogicalMeshes.First(x => x.Name == "AppleWhole").Extras!["targetNames"]![0]!.GetValue<string>());
    }

    [Fact]
    public void Read_meshes_face_outward_by_the_engine_rule()
    {
        var mesh = GlbReader.Read(WriteFile(Fruit(), "faces.glb")).FindNode("Whole")!.Mesh!;
        // Computed afresh from the indices, because stored normals could be right while the
        // triangles are turned the wrong way.
        var computed = Mesh.ComputeNormals(mesh.Vertices, mesh.Indices);
        var centre = mesh.Bounds.Center;
        for (int i = 0; i < mesh.VertexCount; i++) Assert.True(Vector3.Dot(computed[i], mesh.Vertices[i] - centre) > 0f, $"vertex {i} faces in");
    }

    [Fact]
    public void Content_binds_meshes_and_models_from_a_glb_and_shares_them()
    {
        WriteFile(Fruit(), "bound.glb");
        // Covers the kinds of reference in one scene: a mesh by node, a whole model, a branch of
        // it, the shared mesh under its other node, and a mesh for a component of the engine.
        WriteScene("models.scene.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "ModelHolder",
                  "whole": { "asset": "kit/models/bound.glb", "node": "Whole" },
                  "model": { "asset": "kit/models/bound.glb" },
                  "part": { "asset": "kit/models/bound.glb", "node": "Pieces" } } ] },
              { "name": "B", "components": [ { "type": "ModelHolder", "whole": { "asset": "kit/models/bound.glb", "node": "Again" } } ] },
              { "name": "Track", "components": [ { "type": "Spline", "nodes": [
                  { "position": [0, 0, 0], "direction": [0, 0, 1] }, { "position": [0, 0, 10], "direction": [0, 0, 11] } ] },
                { "type": "SplineMeshTiler", "tile": { "asset": "kit/models/bound.glb", "node": "Right" }, "tileLength": 2 } ] } ] }
            """);
        Host.LoadSceneFile("kit/models.scene.json");
        var a = Host.Get<ModelHolder>("A");
        var b = Host.Get<ModelHolder>("B");
        Assert.Equal("AppleWhole", a.whole!.Name);
        Assert.Equal(new[] { "open", "split" }, a.whole.BlendShapes.Select(s => s.Name));
        // Two objects naming different nodes get one instance, and so does the model bound from
        // the same file: the file's meshes are shared between references.
        Assert.Same(a.whole, b.whole);
        Assert.Same(a.model!.FindNode("Whole")!.Mesh, a.whole);
        // A model bound with "node" has that node as its single root and keeps the children below
        // it.
        Assert.Equal("Pieces", Assert.Single(a.part!.Roots).Name);
        Assert.Equal(3, a.part.Roots[0].Children.Count);
        var tiler = Host.Get<SplineMeshTiler>("Track");
        Assert.Equal("AppleRight", tiler.tile!.Name);
        // The spline runs straight from z = 0 to z = 10, so tiles of length 2 make five.
        Assert.Equal(5, tiler.TileCount);
    }

    /// <summary>
    /// Pairs of a JSON reference and the start of the problem it must report. "Core" is no node of
    /// the sample, while "Pieces" is one but carries no mesh.
    /// </summary>
    public static TheoryData<string, string> BadReferences => new()
    {
        { "{ \"asset\": \"kit/models/bad.glb\", \"node\": \"Core\" }", "\"kit/models/bad.glb\" has no node \"Core\"" },
        { "{ \"asset\": \"kit/models/bad.glb\" }", "a mesh from \"kit/models/bad.glb\" needs \"node\"" },
        { "{ \"asset\": \"kit/models/bad.glb\", \"node\": \"Pieces\" }", "node \"Pieces\" of \"kit/models/bad.glb\" has no mesh" },
        { "{ \"asset\": \"kit/models/bad.glb\", \"node\": 3 }", "\"node\" must be the name of a node" },
        { "{ \"asset\": \"kit/models/bad.glb\", \"nodes\": \"Whole\" }", "unknown key \"nodes\"" },
        { "{ \"asset\": \"kit/models/none.glb\", \"node\": \"Whole\" }", "no such asset \"kit/models/none.glb\"" },
        { "{ \"asset\": \"kit/models/broken.glb\", \"node\": \"Whole\" }", "\"kit/models/broken.glb\": \"broken\" is not a readable glTF binary" },
    };

    [Theory]
    [MemberData(nameof(BadReferences))]
    public void A_bad_mesh_reference_is_one_clear_content_error(string reference, string problem)
    {
        // Written first so that the models folder exists, as File.WriteAllBytes does not create
        // folders.
        WriteFile(Fruit(), "bad.glb");
        File.WriteAllBytes(Path.Combine(ContentRoot, "kit", "models", "broken.glb"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        // The reference is pasted in as raw JSON, so a row can hold wrong types and unknown keys.
        // The holder sits on a child object to have the error show a path.
        WriteScene("badmesh.scene.json", "{ \"objects\": [ { \"name\": \"Fruit\", \"children\": [ { \"name\": \"Body\", \"components\": [ { \"type\": \"ModelHolder\", \"whole\": " + reference + " } ] } ] } ] }");
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile("kit/badmesh.scene.json"));
        // Only the start is compared, which leaves room for details after the problem, such as the
        // list of nodes checked below.
        Assert.StartsWith("kit/badmesh.scene.json: object \"Fruit/Body\": field \"ModelHolder.whole\": " + problem, e.Message);
    }

    [Fact]
    public void A_missing_node_names_the_nodes_there_are()
    {
        WriteFile(Fruit(), "listed.glb");
        WriteScene("listed.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ModelHolder\", \"whole\": { \"asset\": \"kit/models/listed.glb\", \"node\": \"Hole\" } } ] } ] }");
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile("kit/listed.scene.json"));
        Assert.Contains("\"Whole\"", e.Message);
        // "Stain" has no mesh, so the list names the nodes of the file whether or not they could
        // be used here.
        Assert.Contains("\"Stain\"", e.Message);
    }

    /// <summary>
    /// Creates the folder if needed and replaces an earlier file of the same name. Tests load the
    /// result as "kit/" plus the name.
    /// </summary>
    private static void WriteScene(string name, string text)
    {
        var dir = Path.Combine(ContentRoot, "kit");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name), text);
    }
}
