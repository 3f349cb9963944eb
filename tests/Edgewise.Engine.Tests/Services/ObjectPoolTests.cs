/*
 * Checks object pools that are declared in scene content, from a normal take and return to
 * templates that must stop a load. Each test writes its JSON under ContentRoot with Write, wraps
 * the pool component with PoolScene and loads the scene through Host. The good cases then look at
 * the pool at run time, while the bad ones compare the whole exception text, so file names and
 * object names used here are part of what is expected.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Engine.Tests.Services;

public sealed class ObjectPoolTests : EngineTestBase
{
    private const string Folder = "pools";

    /// <summary>
    /// Puts the component on the object at Pools/Bits; Host.Find and the expected messages spell
    /// out that path, so renaming either object here breaks them.
    /// </summary>
    private static string PoolScene(string pool) =>
        "{ \"objects\": [ { \"name\": \"Pools\", \"children\": [ { \"name\": \"Bits\", \"components\": [ " + pool + " ] } ] } ] }";

    private void Write(string file, string text)
    {
        var dir = Path.Combine(ContentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), text);
    }

    [Fact]
    public void A_pool_from_content_hands_out_instances_of_its_template()
    {
        Write("bit.template.json", "{ \"name\": \"Bit\", \"components\": [ { \"type\": \"Recorder\", \"label\": \"Bit\" } ] }");
        Write("good.scene.json", PoolScene(
            "{ \"type\": \"ObjectPool\", \"poolName\": \"bits\", \"template\": { \"asset\": \"" + Folder + "/bit.template.json\" } }"));
        Host.LoadSceneFile(Folder + "/good.scene.json");

        var bit = Pools.Take("bits", new Vector3(0, 2, 0), Quaternion.Identity);

        Assert.NotNull(bit.GetComponent<Recorder>());
        Assert.Equal(new Vector3(0, 2, 0), bit.Transform.Position);
        Assert.True(Pools.Return(bit));
        // A returned instance goes back under the object that carries the ObjectPool component.
        Assert.Same(Host.Find("Pools/Bits").Transform, bit.Transform.Parent);
    }

    [Fact]
    public void A_template_holding_a_pool_of_itself_is_checked_without_building_forever()
    {
        // The template holds a pool whose template is this same file, so a check that built each
        // template it met would recurse without end. That the load below returns at all is the
        // main proof.
        Write("nest.template.json", "{ \"name\": \"Nest\", \"components\": [ { \"type\": \"ObjectPool\", \"poolName\": \"inner\", " +
            "\"template\": { \"asset\": \"" + Folder + "/nest.template.json\" } } ] }");
        Write("nest.scene.json", PoolScene(
            "{ \"type\": \"ObjectPool\", \"poolName\": \"nests\", \"template\": { \"asset\": \"" + Folder + "/nest.template.json\" } }"));

        Host.LoadSceneFile(Folder + "/nest.scene.json");

        Assert.True(Host.Runtime.Pools.Has("nests"));
    }

    /// <summary>
    /// Each row is the pool component, the text of broken.template.json (empty when the row needs
    /// none) and the full message. A missing template is reported against the scene file, a fault
    /// inside a template against the template file with the object's path there, such as
    /// Broken/Part.
    /// </summary>
    public static TheoryData<string, string, string> BadPools => new()
    {
        // No template: once found in the pool's wake, after the level had started loading.
        { "{ \"type\": \"ObjectPool\", \"poolName\": \"bits\" }", "",
            Folder + "/bad.scene.json: object \"Pools/Bits\": field \"ObjectPool\": pool \"bits\" needs a template in \"template\"" },
        { "{ \"type\": \"ObjectPool\", \"poolName\": \"bits\", \"template\": null }", "",
            Folder + "/bad.scene.json: object \"Pools/Bits\": field \"ObjectPool\": pool \"bits\" needs a template in \"template\"" },
        // A template that does not fit, and without prewarming would have failed only at the first take.
        { "{ \"type\": \"ObjectPool\", \"poolName\": \"bits\", \"template\": { \"asset\": \"" + Folder + "/broken.template.json\" } }",
            "{ \"name\": \"Broken\", \"children\": [ { \"name\": \"Part\", \"components\": [ { \"type\": \"Holder\", \"count\": \"lots\" } ] } ] }",
            Folder + "/broken.template.json: object \"Broken/Part\": field \"Holder.count\": expected a whole number, found \"lots\"" },
        { "{ \"type\": \"ObjectPool\", \"poolName\": \"bits\", \"prewarm\": 0, \"template\": { \"asset\": \"" + Folder + "/broken.template.json\" } }",
            "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"Recorder\" }, { \"type\": \"Holder\", \"onFire\": [ { \"target\": \"\", \"component\": \"Recorder\", \"method\": \"Fly\" } ] } ] }",
            Folder + "/broken.template.json: object \"Broken\": field \"Holder.onFire[0]\": Recorder has no public method \"Fly\"" },
    };

    [Theory]
    [MemberData(nameof(BadPools))]
    public void A_bad_pool_template_fails_the_load_with_one_line_and_nothing_wakes(string pool, string template, string expected)
    {
        if (template.Length > 0) Write("broken.template.json", template);
        Write("bad.scene.json", PoolScene(pool));
        // A good scene goes in first so that there is something to keep. The trace is cleared
        // after it, or its own events would be taken for events of the failed load.
        Host.LoadSceneFile("scenes/second.scene.json");
        var before = Host.Scene;
        Trace.Events.Clear();

        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile(Folder + "/bad.scene.json"));

        Assert.Equal(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The failed load must leave the earlier scene current, register no pool and wake nothing
        // that records an event.
        Assert.Same(before, Host.Scene);
        Assert.False(Host.Runtime.Pools.Has("bits"));
        Assert.Empty(Trace.Events);
    }
}
