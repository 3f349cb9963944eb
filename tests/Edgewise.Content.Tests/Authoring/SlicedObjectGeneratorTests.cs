/*
 * Checks the sliceable-object builder at three levels: the tree Build returns for the apple, the
 * stored template loaded through a headless host, and a Generate run in which one input is broken.
 * The first two tests read the repository's content folder, while the third works on altered
 * copies under _temp. The JSON helpers find objects by child position and components by type, so
 * the tests depend on the order of children. xUnit makes a new instance for each test case and
 * disposes it afterwards, so no case sees another's files.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Edgewise.Content.Authoring;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Models;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Content.Tests.Authoring;

/// <summary>The sliceable-object builder on the shipped skeleton and apple model, and on broken inputs.</summary>
public sealed class SlicedObjectGeneratorTests : IDisposable
{
    private const string Skeleton = "templates/sliced-skeleton.template.json";
    private const string AppleModel = "templates/models/apple.template.json";
    /// <summary>
    /// Relative to a content root, so the same path works under the repository's folder and under
    /// _temp.
    /// </summary>
    private const string AppleFile = "models/sliceables/apple.glb";

    /// <summary>
    /// Only a name: the folder is made by the test that needs it. The GUID keeps cases and parallel
    /// runs apart.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "edgewise-builder-" + Guid.NewGuid().ToString("N"));

    private static string RepoContent()
    {
        // Climbs from the test binaries' folder to the one holding the solution file. Parent is
        // null at the drive's root, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    private static JsonObject Load(string root, string path) => JsonNode.Parse(File.ReadAllText(Path.Combine(root, path)))!.AsObject();

    private static JsonObject Child(JsonObject o, int i) => o["children"]![i]!.AsObject();

    /// <summary>
    /// Gives the first component of that type and throws when there is none, so a missing component
    /// fails with the object's name.
    /// </summary>
    private static JsonObject Component(JsonObject o, string type)
    {
        foreach (var c in o["components"]!.AsArray())
            if (c!["type"]!.GetValue<string>() == type) return c.AsObject();
        throw new InvalidOperationException($"no {type} on {o["name"]}");
    }

    /// <summary>
    /// A missing node or a short array throws here, so an absent placement cannot pass as zero.
    /// </summary>
    private static Vector3 Vec(JsonNode? n) => new(n![0]!.GetValue<float>(), n[1]!.GetValue<float>(), n[2]!.GetValue<float>());

    /// <summary>
    /// Compares by distance with a small tolerance, because values that went through JSON and
    /// single-precision arithmetic need not match bit for bit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void One_model_gets_its_names_placements_meshes_and_colliders_in_a_copy_of_the_skeleton()
    {
        var root = RepoContent();
        var generator = new SlicedObjectGenerator(root, Skeleton, new[] { AppleModel });
        var model = Load(root, AppleModel);
        var holder = generator.Build(Load(root, Skeleton), model, AppleModel);
        var glb = GlbReader.Read(Path.Combine(root, AppleFile));

        Assert.Equal("AppleHolder", holder["name"]!.GetValue<string>());
        Near(Vector3.Zero, Vec(holder["transform"]!["position"]));
        Near(Vector3.Zero, Vec(holder["transform"]!["rotation"]));
        var inner = Child(holder, 0);
        Assert.Equal("Apple", inner["name"]!.GetValue<string>());
        // The inner object's placement is written out here, so an intended change of it has to be
        // made here too.
        Near(new Vector3(0f, 0.35f, 0f), Vec(inner["transform"]!["position"]));
        Near(new Vector3(0f, 180f, 0f), Vec(inner["transform"]!["rotation"]));
        Near(new Vector3(4f), Vec(inner["transform"]!["scale"]));

        // Children 0 and 1 are the pieces and child 2 the whole object; model and result are
        // paired by that position.
        for (int i = 0; i < 2; i++)
        {
            var piece = Child(inner, i);
            var source = Child(model, i);
            string name = source["name"]!.GetValue<string>();
            Assert.Equal(name, piece["name"]!.GetValue<string>());
            var position = Vec(source["transform"]!["position"]);
            Near(position, Vec(piece["transform"]!["position"]));
            Assert.Equal(name, Component(piece, "MeshRenderer")["mesh"]!["node"]!.GetValue<string>());
            // Unturned and unscaled, the piece's box is its mesh's own box: centred on the piece, as large as the mesh.
            var bounds = glb.FindNode(name)!.Mesh!.Bounds;
            var collider = Component(piece, "BoxCollider");
            Near(bounds.Center, Vec(collider["center"]));
            Near(bounds.Size, Vec(collider["size"]));
            // The flag must be written out as false: a missing "active" key would throw here.
            Assert.False(piece["active"]!.GetValue<bool>());
        }

        var whole = Child(inner, 2);
        Assert.Equal("AppleWhole", whole["name"]!.GetValue<string>());
        Assert.Equal("AppleWhole", Component(whole, "SkinnedMeshRenderer")["sharedMesh"]!["node"]!.GetValue<string>());
        var wholeBounds = glb.FindNode("AppleWhole")!.Mesh!.Bounds;
        Near(wholeBounds.Center, Vec(Component(whole, "BoxCollider")["center"]));
        Near(wholeBounds.Size, Vec(Component(whole, "BoxCollider")["size"]));

        // The holder's references follow the renamed objects.
        var visualiser = Component(holder, "SliceVisualiser");
        // References are paths that start below the holder, hence "Apple/AppleLeft" without
        // "AppleHolder".
        Assert.Equal("Apple/AppleLeft", visualiser["sliceParts"]![0]!["part"]!["ref"]!.GetValue<string>());
        Assert.Equal("Apple/AppleRight", visualiser["sliceParts"]![1]!["part"]!["ref"]!.GetValue<string>());
        Assert.Equal("Apple/AppleWhole", visualiser["meshRenderer"]!["ref"]!.GetValue<string>());
    }

    [Fact]
    public void The_shipped_sliceable_templates_load_with_their_pieces_mesh_and_shapes_wired()
    {
        using var host = new HeadlessHost(RepoContent(), setup: Edgewise.Game.GameSetup.WithGame);
        host.Start(0);
        // Loads the template stored in the content folder, not a fresh build, so a change to the
        // builder shows here only once the templates are written again.
        var root = host.LoadTemplate(SlicedObjectGenerator.OutputPath("Apple")).BuildDetached();
        var visualiser = root.GetComponent<SliceVisualiser>()!;
        Assert.Equal("AppleLeft", visualiser.sliceParts[0].part.SceneObject.Name);
        Assert.Equal("AppleRight", visualiser.sliceParts[1].part.SceneObject.Name);
        // Both ends of the range are allowed.
        Assert.InRange(visualiser.meshRenderer.SharedMesh!.BlendShapes.Count, 3, 5);
        Assert.NotNull(root.GetComponent<SlicedObject>());
    }

    /// <summary>
    /// The models run in the order good, bad, after. A broken model stops the run at the second,
    /// with one file written; a broken skeleton already stops it at the first, so that message
    /// names Good and nothing is written.
    /// </summary>
    [Theory]
    [InlineData("model-child", "Broken: the model has no whole object (child 2)")]
    [InlineData("model-component", "Broken: the model's piece 1 has no MeshRenderer")]
    [InlineData("skeleton-component", "Good: the skeleton's whole object has no BoxCollider")]
    public void A_missing_child_or_component_stops_at_that_model_with_one_line_and_keeps_what_was_written(string broken, string message)
    {
        var source = RepoContent();
        // Makes _temp as well, which the copy and the later Write calls need to exist.
        Directory.CreateDirectory(Path.Combine(_temp, "models/sliceables"));
        File.Copy(Path.Combine(source, AppleFile), Path.Combine(_temp, AppleFile));
        var skeleton = Load(source, Skeleton);
        var good = Load(source, AppleModel);
        good["name"] = "Good";
        var bad = Load(source, AppleModel);
        bad["name"] = "Broken";
        var after = Load(source, AppleModel);
        after["name"] = "After";
        if (broken == "model-child") bad["children"]!.AsArray().RemoveAt(2);
        // Index 1 is the second piece; the expected message counts from zero too.
        if (broken == "model-component") Child(bad, 1)["components"] = new JsonArray();
        if (broken == "skeleton-component")
        {
            // Child 0 of the skeleton is the inner object, and its child 2 the whole one.
            var whole = Child(Child(skeleton, 0), 2);
            // The BoxCollider is expected at index 1; reordering the skeleton's components would
            // remove another one and change the message.
            whole["components"]!.AsArray().RemoveAt(1);
        }
        Write("skeleton.json", skeleton);
        Write("good.json", good);
        Write("bad.json", bad);
        Write("after.json", after);

        var generator = new SlicedObjectGenerator(_temp, "skeleton.json", new[] { "good.json", "bad.json", "after.json" });
        var written = new List<string>();
        // Paths are collected inside the lambda so that those handed over before the throw survive
        // it. The count of 1 holds only if Generate yields each path as it goes.
        var e = Assert.Throws<GeneratorProblem>(() =>
        {
            foreach (var path in generator.Generate()) written.Add(path);
        });

        Assert.Equal(message, e.Message);
        bool goodBuilt = broken != "skeleton-component";
        Assert.Equal(goodBuilt ? 1 : 0, written.Count);
        Assert.Equal(goodBuilt, File.Exists(Path.Combine(_temp, SlicedObjectGenerator.OutputPath("Good"))));
        // Holds in all three cases: nothing after the failing model may be built.
        Assert.False(File.Exists(Path.Combine(_temp, SlicedObjectGenerator.OutputPath("After"))));
    }

    private void Write(string path, JsonObject o) => File.WriteAllText(Path.Combine(_temp, path), o.ToJsonString());

    public void Dispose()
    {
        // Most cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_temp)) Directory.Delete(_temp, recursive: true);
    }
}
