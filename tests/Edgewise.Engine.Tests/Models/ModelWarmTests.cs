/*
 * Checks the read-ahead of models by writing small GLB files under the content root, awaiting
 * WarmModels, and loading through the asset database. A load has to use up the read made ahead,
 * yet read again when the file has since changed, and report a broken file in the same words
 * either way. Files are written by full path but loaded by their path relative to content, with
 * forward slashes. WarmModels has to be awaited after the file is written and before it is
 * changed, or the read-ahead has no old state to go stale.
 */
using Edgewise.Authoring.Models;
using Edgewise.Engine.Content;
using Edgewise.Engine.Models;
using Edgewise.Engine.Rendering;
using Xunit;

namespace Edgewise.Engine.Tests.Models;

/// <summary>Models read ahead on worker threads: a load takes the read only while the file is still the one read.</summary>
public sealed class ModelWarmTests : EngineTestBase
{
    private static readonly string Folder = Path.Combine(ContentRoot, "kit", "warm");

    private static string Write(Model model, string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        GlbWriter.Write(model, path);
        return path;
    }

    /// <summary>
    /// One triangle under a single named node. Only the node name differs between two such models,
    /// so FindNode tells which file was read, and names of equal length give files of equal size.
    /// </summary>
    private static Model Plain(string nodeName)
    {
        var model = new Model("Plain");
        var mesh = new Mesh("PlainMesh");
        mesh.SetGeometry(new[] { new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(1, 0, 0), new System.Numerics.Vector3(0, 1, 0) }, new[] { 0, 1, 2 });
        model.AddRoot(new ModelNode(nodeName, mesh));
        return model;
    }

    private AssetDatabase Assets => Host.Runtime.Content.Assets;

    private Mesh MeshOf(string path, string node)
    {
        // Builds the reference that picks one node's mesh out of a model. The clone outlives the
        // document, which is disposed when this method returns.
        using var doc = System.Text.Json.JsonDocument.Parse($"{{ \"asset\": \"{path}\", \"node\": \"{node}\" }}");
        return (Mesh)Assets.Load(path, typeof(Mesh), doc.RootElement.Clone());
    }

    [Fact]
    public async Task A_model_read_ahead_is_the_one_a_load_gets_and_it_is_taken_once()
    {
        Write(ModelTests.Fruit(), "ahead.glb");
        await Assets.WarmModels();
        // Other models in the content root may be read ahead too, so the test compares with this
        // count instead of expecting exactly one.
        int before = Assets.WarmModelCount;
        Assert.True(before > 0);
        var model = Assets.Load<Model>("kit/warm/ahead.glb");
        Assert.Equal(before - 1, Assets.WarmModelCount);
        Assert.Equal("AppleWhole", model.FindNode("Whole")!.Mesh!.Name);
        Assert.Equal(2, model.FindNode("Whole")!.Mesh!.BlendShapes.Count);
        // The read-ahead is gone; the cache keeps the model for every later reference.
        Assert.Same(model, Assets.Load<Model>("kit/warm/ahead.glb"));
        Assert.Same(model.FindNode("Whole")!.Mesh, MeshOf("kit/warm/ahead.glb", "Whole"));
    }

    /// <summary>
    /// These strings are matched literally in the test below; one without a case of its own runs as
    /// the default, as "same size, new time" does.
    /// </summary>
    public static TheoryData<string> Changes => new() { "another model", "broken bytes", "same size, new time" };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_file_changed_after_it_was_read_ahead_is_read_again(string change)
    {
        var path = Write(Plain("Old"), "changed-" + change.Replace(' ', '-').Replace(",", "") + ".glb");
        await Assets.WarmModels();
        var relative = "kit/warm/" + Path.GetFileName(path);
        // Taken before the rewrite, so the new time can be set relative to the one the read-ahead
        // saw.
        var stamp = File.GetLastWriteTimeUtc(path);
        switch (change)
        {
            case "another model": GlbWriter.Write(Plain("New"), path); break;
            case "broken bytes": File.WriteAllBytes(path, new byte[] { 9, 9, 9, 9, 9, 9, 9, 9 }); break;
            default:
                // Same bytes written again (so the same size): only the time tells, and it must be enough.
                var bytes = GlbWriter.ToBytes(Plain("New"));
                Assert.Equal(new FileInfo(path).Length, bytes.Length);
                File.WriteAllBytes(path, bytes);
                break;
        }
        // A rewrite may land within the file system's time resolution; five seconds on makes the
        // time differ for certain.
        File.SetLastWriteTimeUtc(path, stamp.AddSeconds(5));
        if (change == "broken bytes")
        {
            var e = Assert.Throws<ContentProblem>(() => Assets.Load<Model>(relative));
            Assert.Contains("is not a readable glTF binary", e.Message);
        }
        else
        {
            var model = Assets.Load<Model>(relative);
            Assert.NotNull(model.FindNode("New"));
            Assert.Null(model.FindNode("Old"));
        }
    }

    [Fact]
    public async Task A_broken_file_read_ahead_fails_its_load_with_the_same_line_as_one_read_then()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Path.Combine(Folder, "broken.glb"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        string Problem()
        {
            var e = Assert.Throws<ContentProblem>(() => Assets.Load<Model>("kit/warm/broken.glb"));
            return e.Message;
        }
        var unwarmed = Problem();
        // A second host starts without the load that already failed in the first, so its failure
        // comes after a read-ahead.
        using var other = NewHost();
        await other.Runtime.Content.Assets.WarmModels();
        var e2 = Assert.Throws<ContentProblem>(() => other.Runtime.Content.Assets.Load<Model>("kit/warm/broken.glb"));
        Assert.Equal(unwarmed, e2.Message);
        Assert.StartsWith("\"kit/warm/broken.glb\": \"broken\" is not a readable glTF binary", unwarmed);
    }

    [Fact]
    public async Task A_link_to_a_model_outside_content_is_not_read_ahead()
    {
        var outside = Path.Combine(Path.GetTempPath(), "edgewise-outside-" + Guid.NewGuid().ToString("N") + ".glb");
        GlbWriter.Write(Plain("Outside"), outside);
        Directory.CreateDirectory(Folder);
        var link = Path.Combine(Folder, "outside-" + Guid.NewGuid().ToString("N") + ".glb");
        File.CreateSymbolicLink(link, outside);
        // The link lies inside the content folder, so it must go even when an assertion fails.
        // Deleting it leaves its target, which is deleted separately.
        try
        {
            await Assets.WarmModels();
            Assert.False(Assets.IsWarming(link));
            Assert.Throws<ContentProblem>(() => Assets.Load<Model>("kit/warm/" + Path.GetFileName(link)));
        }
        finally
        {
            File.Delete(link);
            File.Delete(outside);
        }
    }
}
