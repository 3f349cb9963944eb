/*
 * Tests how JSON scenes, templates and settings files become live objects, from field binding and
 * references to error messages. Most tests load a scene through the Host of the base class and
 * then look objects up by slash-separated path to compare them with what the components' fields
 * hold. Tests that need special content write it under ContentRoot first and load it by a path
 * relative to that root. Reference identity matters throughout: templates must give each instance
 * its own parts, while a settings file must give one shared object.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;
using Xunit;

namespace Edgewise.Engine.Tests.Content;

public sealed class ContentTests : EngineTestBase
{
    [Fact]
    public void Fields_references_listeners_and_templates_bind_from_a_scene_file()
    {
        Host.LoadSceneFile("scenes/wiring.scene.json");
        var holder = Host.Get<Holder>("Button");
        var inner = Host.Get<Recorder>("Track/Inner");

        Assert.Equal(42, holder.Secret); // non-public field marked for content
        Assert.Same(inner, holder.target);
        // References in a list keep the order of the file, and each is bound as the Transform of
        // the object it names.
        Assert.Same(Host.Find("Track").Transform, holder.others[0]);
        Assert.Same(Host.Find("Button/Child").Transform, holder.others[1]);
        Assert.Equal(6.5f, holder.tuning!.speed);
        Assert.Equal(TestMode.Fast, holder.tuning.mode);
        Assert.Equal(3f, holder.tuning.range.max);
        Assert.Equal(12f, Host.Scene.RenderSettings.fogStartDistance);

        holder.onFire.Invoke();
        // One Invoke runs several listeners in order: two marks land on Inner, and Track is found
        // switched off afterwards.
        Assert.Equal(new[] { "hello", "ping" }, inner.marks);
        Assert.False(Host.Find("Track").ActiveSelf);
        // Track is inactive by now, yet the listener on Inner beneath it still receives 2.5, so an
        // inactive parent does not stop event calls.
        holder.onValue.Invoke(2.5f);
        Assert.Equal(2.5f, inner.lastValue);
    }

    [Fact]
    public void Template_instances_keep_their_own_paths_and_take_overrides()
    {
        Host.LoadSceneFile("scenes/wiring.scene.json");
        var big = Host.Find("BigCrate");
        var plain = Host.Find("Crate");
        Assert.Equal("Box", big.Tag);
        // Both crates are checked side by side, so an override that leaked from BigCrate into the
        // template would show up in Crate.
        Assert.Equal(new Vector3(5, 0, 0), big.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 0), plain.Transform.Position);

        var bigHolder = big.GetComponent<Holder>()!;
        var plainHolder = plain.GetComponent<Holder>()!;
        Assert.Equal(7, bigHolder.count);
        Assert.Equal(1, plainHolder.count);
        // An override can reach a child of the template, and changing the label there leaves the
        // lid reference below intact.
        Assert.Equal("BigLid", Host.Get<Recorder>("BigCrate/Lid").label);
        // Each holder must point to the lid of its own instance; binding by name across the whole
        // scene could give both crates the same lid.
        Assert.Same(Host.Get<Recorder>("BigCrate/Lid"), bigHolder.lid);
        Assert.Same(Host.Get<Recorder>("Crate/Lid"), plainHolder.lid);
        Assert.Same(big, bigHolder.self);
        // A path that leads out of the template is still resolved in the scene around it.
        Assert.Same(Host.Get<Recorder>("Track/Inner"), bigHolder.target);
        // One settings file, one shared instance.
        Assert.Same(bigHolder.tuning, plainHolder.tuning);
        // The sharing goes beyond the two crates: a holder placed directly in the scene gets the
        // same tuning object, so a change made through one is seen by the others.
        Assert.Same(Host.Get<Holder>("Button").tuning, plainHolder.tuning);
    }

    [Fact]
    public void A_template_placed_under_another_object_still_resolves_its_own_paths_from_its_root()
    {
        Host.LoadSceneFile("scenes/nested.scene.json");
        var crate = Host.Find("Shelf/ShelfCrate");
        var holder = crate.GetComponent<Holder>()!;

        // The crate's own paths start at the crate, not at the scene root, so Lid is found
        // although its full path is Shelf/ShelfCrate/Lid.
        Assert.Same(Host.Get<Recorder>("Shelf/ShelfCrate/Lid"), holder.lid);
        Assert.Same(crate, holder.self);
    }

    [Fact]
    public void A_template_instantiated_at_run_time_wakes_inside_the_call()
    {
        Host.LoadSceneFile("scenes/wiring.scene.json");
        // The scene already holds crates with lids, so events from its load are dropped; otherwise
        // a Lid.Awake from one of them could satisfy the check below.
        Trace.Events.Clear();
        var template = Host.LoadTemplate("templates/crate.template.json");
        var made = template.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity, Host.Find("Track").Transform);
        // No frame is run between Instantiate and this check, so the event must have been recorded
        // inside the call.
        Assert.Contains("Lid.Awake", Trace.Events);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        // The lid is looked up beneath the new object, which shows that its reference was bound to
        // this copy and not to a crate already in the scene.
        Assert.Same(made.Transform.Find("Lid")!.SceneObject.GetComponent<Recorder>(), made.GetComponent<Holder>()!.lid);
    }

    /// <summary>
    /// Each row holds a file name, its JSON and the start of the expected message. The start has a
    /// fixed shape of file, object path and field, with an index for list entries, as in
    /// Holder.onFire[0], and a full path for nested objects, as in A/B. Broken JSON has no object
    /// to name, so its row gives a line number instead.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "broken.scene.json", "{ \"objects\": [ { \"name\": \"A\" ", "bad/broken.scene.json: broken JSON at line 1" },
        { "type.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Nope\" } ] } ] }",
            "bad/type.scene.json: object \"A\": field \"Nope\": unknown component type \"Nope\"" },
        { "field.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"cuont\": 1 } ] } ] }",
            "bad/field.scene.json: object \"A\": field \"Holder.cuont\": Holder has no field \"cuont\"" },
        { "kind.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"count\": \"many\" } ] } ] }",
            "bad/kind.scene.json: object \"A\": field \"Holder.count\": expected a whole number, found \"many\"" },
        { "ref.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"target\": { \"ref\": \"Ghost\" } } ] } ] }",
            "bad/ref.scene.json: object \"A\": field \"Holder.target\": no object at \"Ghost\"" },
        { "method.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Recorder\" }, { \"type\": \"Holder\", \"onFire\": [ { \"target\": \"A\", \"component\": \"Recorder\", \"method\": \"Fly\" } ] } ] } ] }",
            "bad/method.scene.json: object \"A\": field \"Holder.onFire[0]\": Recorder has no public method \"Fly\"" },
        { "argument.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Recorder\" }, { \"type\": \"Holder\", \"onFire\": [ { \"target\": \"A\", \"component\": \"Recorder\", \"method\": \"TakeValue\", \"arg\": \"fast\" } ] } ] } ] }",
            "bad/argument.scene.json: object \"A\": field \"Holder.onFire[0].arg\": listener Recorder.TakeValue cannot take this argument: expected a number, found \"fast\"" },
        { "escape.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Holder\", \"tuning\": { \"asset\": \"../../secret.json\" } } ] } ] }",
            "bad/escape.scene.json: object \"A\": field \"Holder.tuning\": asset path \"../../secret.json\" leaves content/" },
        { "marker.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Recorder\" }, { \"type\": \"Holder\", \"marker\": { \"ref\": \"A\", \"component\": \"Recorder\" } } ] } ] }",
            "bad/marker.scene.json: object \"A\": field \"Holder.marker\": a Recorder cannot stand in a field of type ITestMarker" },
        { "unmarked.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Recorder\" }, { \"type\": \"Holder\", \"marker\": { \"ref\": \"A\" } } ] } ] }",
            "bad/unmarked.scene.json: object \"A\": field \"Holder.marker\": object \"A\" has no ITestMarker" },
        { "nested.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Holder\", \"tuning\": { \"speed\": true } } ] } ] } ] }",
            "bad/nested.scene.json: object \"A/B\": field \"Holder.tuning.speed\": expected a number, found true" },
    };

    [Theory]
    [InlineData("named by its type", ", \"component\": \"MarkedPart\"")]
    [InlineData("found by the interface", "")]
    public void A_field_typed_by_an_interface_takes_the_component_that_implements_it(string why, string component)
    {
        var dir = Path.Combine(ContentRoot, "iface");
        Directory.CreateDirectory(dir);
        // The component text is spliced in right after the name Part, giving a reference with or
        // without a component type. Part lists a Recorder before its MarkedPart, so the search by
        // interface has to pass over a component that does not implement it.
        File.WriteAllText(Path.Combine(dir, "marked.scene.json"), """
            { "objects": [
              { "name": "Part", "components": [ { "type": "Recorder" }, { "type": "MarkedPart", "mark": "here" } ] },
              { "name": "A", "components": [ { "type": "Holder", "marker": { "ref": "Part"
            """ + component + """
             } } ] } ] }
            """);
        Host.LoadSceneFile("iface/marked.scene.json");
        var holder = Host.Get<Holder>("A");
        // ReferenceEquals inside Assert.True is used instead of Assert.Same because it lets the
        // case's description serve as the failure message.
        Assert.True(ReferenceEquals(Host.Get<MarkedPart>("Part"), holder.marker), why);
        Assert.Equal("here", holder.marker!.Mark);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_one_message_naming_file_object_and_field(string file, string text, string expectedStart)
    {
        var dir = Path.Combine(ContentRoot, "bad");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), text);
        // A good scene is loaded first, so that there is a current scene which the failed load
        // could wrongly replace.
        Host.LoadSceneFile("scenes/second.scene.json");
        var before = Host.Scene;

        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile("bad/" + file));
        // Only the start is compared, so further detail may follow the part that names the fault.
        Assert.StartsWith(expectedStart, e.Message);
        // Nothing half-loaded is used: the old scene stands and nothing of the bad one woke.
        Assert.Same(before, Host.Scene);
        Assert.NotNull(Host.Scene.Find("Second"));
        // The root object in these files is called A, so finding none means that nothing of the
        // failed scene was left among the loaded ones.
        Assert.Null(Host.Runtime.Scenes.Find("A"));
    }

    [Fact]
    public void Settings_files_bind_lists_structs_and_enums_and_are_cached()
    {
        var a = Host.Runtime.Content.Assets.Load<TestTuning>("settings/tuning.json");
        var b = Host.Runtime.Content.Assets.Load<TestTuning>("settings/tuning.json");
        // The second load returns the same instance, so a caller that changes a settings object
        // changes it for later loads too.
        Assert.Same(a, b);
        Assert.Equal(new[] { "a", "b" }, a.names);
        Assert.Equal(1f, a.range.min);
    }
    [Fact]
    public void An_asset_read_once_is_served_from_memory_and_one_never_read_still_needs_its_file()
    {
        // The random folder name gives paths that no other test has loaded, so neither file can
        // already be in memory.
        var dir = Path.Combine(ContentRoot, "once-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var name = Path.GetFileName(dir);
        File.WriteAllText(Path.Combine(dir, "read.json"), "{ \"type\": \"TestTuning\", \"speed\": 2 }");
        File.WriteAllText(Path.Combine(dir, "unread.json"), "{ \"type\": \"TestTuning\", \"speed\": 3 }");
        var first = Host.Runtime.Content.Assets.Load<TestTuning>(name + "/read.json");
        // Only read.json has been loaded at this point. Deleting the folder then separates the two
        // cases: one asset is held in memory, the other exists nowhere.
        Directory.Delete(dir, recursive: true);

        // Later loads ask nothing of the disk: the same instance, though the file is gone.
        Assert.Same(first, Host.Runtime.Content.Assets.Load<TestTuning>(name + "/read.json"));
        Assert.Equal(2f, first.speed);
        // A direct asset load throws ContentProblem, whereas the faulty scene files above surface
        // as ContentException from the scene load.
        var e = Assert.Throws<ContentProblem>(() => Host.Runtime.Content.Assets.Load<TestTuning>(name + "/unread.json"));
        Assert.Contains("no such asset", e.Message);
    }
}
