/*
 * Tests scenes that name a base scene and then alter it through overrides, extra children and
 * objects of their own. Each test writes its files under ContentRoot, loads the top one through
 * Host and inspects the merged result or the error. The shared Base text must be written before
 * any scene that stands on it is loaded.
 */
using Edgewise.Engine.Content;
using Xunit;

namespace Edgewise.Engine.Tests.Content;

/// <summary>A scene standing on a base scene: the base's objects, changed and added to by the scene, wired both ways.</summary>
public sealed class SceneBaseTests : EngineTestBase
{
    /// <summary>
    /// The values here are chosen to be told apart from the overrides: count 1, label base and fog
    /// start 9. Rig refers to Track/Inner, which comes later in the file, so binding also has to
    /// cope with forward references.
    /// </summary>
    private const string Base = """
        { "objects": [
            { "name": "Rig", "components": [ { "type": "Holder", "count": 1, "target": { "ref": "Track/Inner" } } ],
              "children": [ { "name": "Slot" } ] },
            { "name": "Track", "children": [ { "name": "Inner", "components": [ { "type": "Recorder", "label": "base" } ] } ] }
          ],
          "renderSettings": { "fogStartDistance": 9 } }
        """;

    private void Write(string path, string text)
    {
        var full = Path.Combine(ContentRoot, path);
        // The folder is created on demand because File.WriteAllText fails when it is missing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void The_base_comes_first_takes_the_scenes_overrides_and_children_and_references_cross_both_ways()
    {
        Write("based/base.scene.json", Base);
        // Override keys are an object path, a colon, and then either Type.field or active. The
        // children entry hangs Added beneath Rig/Slot, an object that only the base declares.
        Write("based/level.scene.json", """
            { "base": "based/base.scene.json",
              "overrides": { "Rig:Holder.count": 7, "Track/Inner:Recorder.label": "mine", "Rig:Holder.lid": { "ref": "Extra" }, "Rig/Slot:active": false },
              "children": { "Rig/Slot": [ { "name": "Added", "components": [ { "type": "Holder", "target": { "ref": "Track/Inner" } } ] } ] },
              "objects": [ { "name": "Extra", "components": [ { "type": "Recorder", "label": "extra" } ] } ] }
            """);
        Host.LoadSceneFile("based/level.scene.json");

        // Roots of the base keep their order and come before the scene's own, so Extra is last.
        Assert.Equal(new[] { "Rig", "Track", "Extra" }, Host.Scene.Roots.Select(r => r.Name).ToArray());
        var rig = Host.Get<Holder>("Rig");
        Assert.Equal(7, rig.count);
        Assert.Equal("mine", Host.Get<Recorder>("Track/Inner").label);
        Assert.Same(Host.Get<Recorder>("Track/Inner"), rig.target); // the base's own reference
        Assert.Same(Host.Get<Recorder>("Extra"), rig.lid);          // a reference from the scene into its own objects
        // Added is declared in the scene but refers to an object of the base, the opposite
        // direction to the lid above.
        Assert.Same(Host.Get<Recorder>("Track/Inner"), Host.Get<Holder>("Rig/Slot/Added").target);
        // The scene gives no render settings, so the fog distance of the base carries over.
        Assert.Equal(9f, Host.Scene.RenderSettings.fogStartDistance);
        Assert.False(Host.Find("Rig/Slot").ActiveSelf);
        // Slot was switched off by an override, and the child added by the scene inherits that
        // through the hierarchy, while Rig above stays active.
        Assert.False(Host.Find("Rig/Slot/Added").ActiveInHierarchy);
        Assert.True(Host.Find("Rig").ActiveInHierarchy);
    }

    [Fact]
    public void Two_scenes_on_one_base_each_get_their_own_objects()
    {
        Write("based/base.scene.json", Base);
        Write("based/a.scene.json", """{ "base": "based/base.scene.json", "overrides": { "Rig:Holder.count": 2 } }""");
        Write("based/b.scene.json", """{ "base": "based/base.scene.json" }""");
        Host.LoadSceneFile("based/a.scene.json");
        Assert.Equal(2, Host.Get<Holder>("Rig").count);
        Host.LoadSceneFile("based/b.scene.json");
        // The second load gives 1 again, so the override to 2 in the first scene was not written
        // into anything that the two scenes share.
        Assert.Equal(1, Host.Get<Holder>("Rig").count);
    }

    /// <summary>
    /// Each row gives the scene text, the file that the message must start with, and a piece of the
    /// message. A wrong change is blamed on bad.scene.json, which makes it; a base that is missing,
    /// broken or itself based on another is blamed by its own name.
    /// </summary>
    [Theory]
    [InlineData("""{ "base": "based/base.scene.json", "overrides": { "Nope:Holder.count": 2 } }""", "based/bad.scene.json", "Nope")]
    [InlineData("""{ "base": "based/base.scene.json", "overrides": { "Holder.count": 2 } }""", "based/bad.scene.json", "Object/Path:Type.field")]
    [InlineData("""{ "base": "based/base.scene.json", "overrides": { "Rig:Holder.nothing": 2 } }""", "based/bad.scene.json", "nothing")]
    [InlineData("""{ "base": "based/base.scene.json", "children": { "Rig/Missing": [ { "name": "X" } ] } }""", "based/bad.scene.json", "Rig/Missing")]
    [InlineData("""{ "base": "based/missing.scene.json" }""", "based/missing.scene.json", "")]
    [InlineData("""{ "base": "based/base.scene.json", "overrides": { "Rig:active": "no" } }""", "based/bad.scene.json", "true or false")]
    [InlineData("""{ "base": "based/base.template.json" }""", "based/bad.scene.json", "not a scene file")]
    [InlineData("""{ "base": "based/chain.scene.json" }""", "based/chain.scene.json", "no other base")]
    [InlineData("""{ "overrides": { "Rig:Holder.count": 2 } }""", "based/bad.scene.json", "only a scene with a \"base\"")]
    [InlineData("""{ "base": "based/broken-base.scene.json" }""", "based/broken-base.scene.json", "Broken")]
    public void A_bad_base_or_a_bad_change_to_it_fails_naming_the_file_at_fault(string scene, string faultFile, string mentions)
    {
        // The supporting files are written for each row, even where it does not use them, so that
        // a row fails only for the fault in its own text.
        Write("based/base.scene.json", Base);
        // This file is valid when loaded as a scene; it becomes a fault only when bad.scene.json
        // uses it as a base, since a base may not have a base.
        Write("based/chain.scene.json", """{ "base": "based/base.scene.json" }""");
        Write("based/broken-base.scene.json", """{ "objects": [ { "name": "Broken", "components": [ { "type": "Holder", "count": "many" } ] } ] }""");
        Write("based/bad.scene.json", scene);
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile("based/bad.scene.json"));
        // The message must open with the path of the faulty file, which shows a content author
        // where to look even when another file was the one loaded.
        Assert.StartsWith(faultFile, e.Message);
        Assert.Contains(mentions, e.Message);
    }
}
