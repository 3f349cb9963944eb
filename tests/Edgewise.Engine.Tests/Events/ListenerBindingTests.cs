/*
 * Tests how listeners written in scene JSON are bound to component methods and called. Helpers
 * assemble the JSON as text, write it under the content folder and load it; a test then invokes
 * the events on the Wires component of Source and reads the Tally on Target. Covered are the
 * values that arrive, allocation while firing, exceptions from listeners, template overrides, and
 * constants that must be refused while loading. Refusals surface from LoadSceneFile, whereas
 * faults inside a listener surface from Invoke.
 */
using Edgewise.Engine.Content;
using Xunit;

namespace Edgewise.Engine.Tests.Events;

public sealed class ListenerBindingTests : EngineTestBase
{
    private const string Folder = "binding";

    /// <summary>
    /// The wires text is pasted in as further members of the Wires component, so it must be valid
    /// JSON members without a trailing comma. Text for extraObjects would have to begin with a
    /// comma, as it follows the Source object directly.
    /// </summary>
    private static string Scene(string wires, string extraObjects = "") =>
        "{ \"objects\": [ { \"name\": \"Target\", \"components\": [ { \"type\": \"Tally\" }, { \"type\": \"Recorder\", \"label\": \"T\" } ] }, " +
        "{ \"name\": \"Source\", \"components\": [ { \"type\": \"Wires\", " + wires + " } ] }" + extraObjects + " ] }";

    /// <summary>
    /// The arg text is raw JSON, so strings need their own quotes. A C# null leaves the key out,
    /// and the event's own value may then be passed; the text "null" writes a JSON null, which is a
    /// constant.
    /// </summary>
    private static string Listener(string method, string? arg = null, string component = "Tally", string target = "Target") =>
        $"{{ \"target\": \"{target}\", \"component\": \"{component}\", \"method\": \"{method}\"" + (arg == null ? "" : $", \"arg\": {arg}") + " }";

    private void Write(string file, string text)
    {
        var dir = Path.Combine(ContentRoot, Folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), text);
    }

    /// <summary>
    /// The file name is relative to the binding folder. The scene is written before it is loaded,
    /// and the Wires returned belongs to the scene just loaded.
    /// </summary>
    private Wires Load(string wires, string file)
    {
        Write(file, Scene(wires));
        Host.LoadSceneFile(Folder + "/" + file);
        return Host.Get<Wires>("Source");
    }

    [Fact]
    public void Every_listener_shape_reaches_its_method_with_the_right_value()
    {
        var wires = Load(
            "\"plain\": [ " + string.Join(", ",
                Listener("Count"), Listener("Add", "5"), Listener("Add", "-2"), Listener("AddFloat", "1.5"),
                Listener("Say", "\"hi\""), Listener("Pick", "\"Fast\""), Listener("Toggle"),
                Listener("TakeRecorder", "{ \"ref\": \"Target\", \"component\": \"Recorder\" }"),
                Listener("TakeMaybe", "null")) + " ], " +
            "\"number\": [ " + string.Join(", ",
                Listener("AddFloat"), Listener("Check"), Listener("Count"), Listener("Add", "10")) + " ], " +
            "\"text\": [ " + string.Join(", ", Listener("TakeObject"), Listener("Say", "\"constant\"")) + " ]",
            "shapes.scene.json");
        var tally = Host.Get<Tally>("Target");

        wires.plain.Invoke();
        Assert.Equal(1, tally.calls);
        // The constants 5 and -2 both arrive, giving 3.
        Assert.Equal(3, tally.total);
        Assert.Equal(1.5f, tally.sum);
        Assert.Equal("hi", tally.lastText);
        Assert.Equal(TestMode.Fast, tally.lastMode);
        Assert.True(tally.flag);
        Assert.Same(Host.Get<Recorder>("Target"), tally.lastRecorder);
        // The field starts at -1, so null here proves that the method was called with the null
        // constant.
        Assert.Null(tally.maybe);

        // The event's own value reaches a method that takes it; one that takes nothing, or a constant, ignores it.
        wires.number.Invoke(2f);
        // AddFloat and Check each add the event's 2 to the earlier 1.5, making 5.5. Check also
        // returns a bool, which does not stop it from being a listener.
        Assert.Equal(1.5f + 2f + 2f, tally.sum);
        Assert.Equal(2, tally.calls);
        // Add is given its constant 10 and not the event's 2: 3 + 10 = 13.
        Assert.Equal(13, tally.total);

        // A string event feeds a method taking object (no boxing for a reference); the constant wins over the value.
        wires.text.Invoke("given");
        Assert.Equal("given", tally.lastObject);
        Assert.Equal("constant", tally.lastText);
    }

    [Fact]
    public void Firing_listeners_wired_in_content_allocates_nothing()
    {
        // The SetActive listener names SceneObject as its component, which reaches the object
        // itself and not one of its components.
        var wires = Load(
            "\"plain\": [ " + string.Join(", ", Listener("Count"), Listener("Add", "1"), Listener("AddFloat", "0.5"),
                Listener("Say", "\"x\""), Listener("Pick", "\"Slow\""), Listener("Toggle"),
                Listener("TakeRecorder", "{ \"ref\": \"Target\", \"component\": \"Recorder\" }"), Listener("TakeMaybe", "4"),
                Listener("SetActive", "true", component: "SceneObject")) + " ], " +
            "\"number\": [ " + string.Join(", ", Listener("AddFloat"), Listener("Check"), Listener("Count"), Listener("Add", "2")) + " ], " +
            "\"text\": [ " + string.Join(", ", Listener("TakeObject"), Listener("Say")) + " ]",
            "quiet.scene.json");
        var tally = Host.Get<Tally>("Target");
        const string word = "word";
        // One round before measuring keeps first-call costs, such as compiling the methods, out of
        // the count.
        wires.plain.Invoke();
        wires.number.Invoke(1f);
        wires.text.Invoke(word);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            wires.plain.Invoke();
            wires.number.Invoke(1f);
            wires.text.Invoke(word);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Count is wired to both plain and number, so 1 warm-up round and 1000 measured rounds
        // give 1001 * 2 = 2002.
        Assert.Equal(2002, tally.calls); // the listeners really ran
        Assert.Equal(4, tally.maybe);
    }

    /// <summary>
    /// The rows cover a method without arguments, a constant on a plain event, a passed value, and
    /// a constant on an event that carries a value.
    /// </summary>
    public static TheoryData<string, Type, string> Faults => new()
    {
        { "\"plain\": [ " + Listener("Fail") + " ]", typeof(InvalidOperationException), "no argument refused" },
        { "\"plain\": [ " + Listener("FailWith", "7") + " ]", typeof(ArgumentOutOfRangeException), "constant refused" },
        { "\"number\": [ " + Listener("FailOn") + " ]", typeof(FormatException), "value refused" },
        { "\"number\": [ " + Listener("FailWith", "7") + " ]", typeof(ArgumentOutOfRangeException), "constant refused" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_inside_a_listener_arrives_as_itself_not_wrapped(string wiresJson, Type expected, string message)
    {
        var wires = Load(wiresJson, "fault.scene.json");
        // Each row wires one of the two events and the other has no listeners, so firing both lets
        // one test body serve every row.
        var e = Record.Exception(() =>
        {
            wires.plain.Invoke();
            wires.number.Invoke(1f);
        });
        Assert.NotNull(e);
        // IsType demands the exact type, so a TargetInvocationException around the real fault
        // would fail here.
        Assert.IsType(expected, e);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_template_instance_that_overrides_listeners_replaces_the_templates_own()
    {
        // An empty target means the object that holds the listener, so each instance made from
        // this template calls its own Tally.
        Write("wired.template.json",
            "{ \"name\": \"Wired\", \"components\": [ { \"type\": \"Tally\" }, { \"type\": \"Wires\", \"plain\": [ " +
            Listener("Count", target: "") + ", " + Listener("Add", "100", target: "") + " ] } ] }");
        Write("override.scene.json",
            "{ \"objects\": [ { \"template\": \"" + Folder + "/wired.template.json\", \"name\": \"Plain\" }, " +
            "{ \"template\": \"" + Folder + "/wired.template.json\", \"name\": \"Changed\", " +
            "\"overrides\": { \"Wires.plain\": [ " + Listener("Add", "1", target: "Changed") + " ] } } ] }");
        Host.LoadSceneFile(Folder + "/override.scene.json");

        Host.Get<Wires>("Plain").plain.Invoke();
        Host.Get<Wires>("Changed").plain.Invoke();

        Assert.Equal((1, 100), (Host.Get<Tally>("Plain").calls, Host.Get<Tally>("Plain").total));
        // If the override were added to the template's list, this would read 1 and 101. It reads 0
        // and 1 because the whole list is replaced.
        Assert.Equal((0, 1), (Host.Get<Tally>("Changed").calls, Host.Get<Tally>("Changed").total));
    }

    /// <summary>
    /// Each row gives the wires JSON, the field the message must name and the problem it must
    /// state. The index counts listeners from zero, so a bad second listener is reported as
    /// plain[1].
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // A constant of the wrong kind.
        { "\"plain\": [ " + Listener("AddFloat", "\"fast\"") + " ]", "field \"Wires.plain[0].arg\"",
            "listener Tally.AddFloat cannot take this argument: expected a number, found \"fast\"" },
        { "\"plain\": [ " + Listener("Add", "2.5") + " ]", "field \"Wires.plain[0].arg\"",
            "listener Tally.Add cannot take this argument: expected a whole number, found 2.5" },
        { "\"plain\": [ " + Listener("Count") + ", " + Listener("Add", "null") + " ]", "field \"Wires.plain[1].arg\"",
            "listener Tally.Add cannot take this argument: expected a whole number, found null" },
        { "\"plain\": [ " + Listener("Pick", "\"Medium\"") + " ]", "field \"Wires.plain[0].arg\"",
            "listener Tally.Pick cannot take this argument: \"Medium\" is not one of Slow, Fast" },
        // A reference that resolves only once the scene is built, to an object without the component.
        { "\"plain\": [ " + Listener("TakeRecorder", "{ \"ref\": \"Source\" }") + " ]", "field \"Wires.plain[0].arg\"",
            "listener Tally.TakeRecorder cannot take this argument: object \"Source\" has no Recorder" },
        // Parameters that cannot take a constant, or would box the event's value on every call.
        { "\"plain\": [ " + Listener("Bump", "1") + " ]", "field \"Wires.plain[0].arg\"",
            "listener Tally.Bump takes its argument by reference, which content cannot give" },
        { "\"plain\": [ " + Listener("TakeObject", "\"x\"") + " ]", "field \"Wires.plain[0].arg\"",
            "listener Tally.TakeObject cannot take this argument: expected a Object (an object), found \"x\"" },
        { "\"number\": [ " + Listener("TakeObject") + " ]", "field \"Wires.number[0]\"",
            "listener Tally.TakeObject takes a Object, which would box the event's Single on every call" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_constant_the_method_refuses_fails_the_load_naming_the_listener(string wiresJson, string field, string problem)
    {
        Write("refused.scene.json", Scene(wiresJson));
        // A good scene is loaded first so that there is a current scene to compare with after the
        // failure.
        Host.LoadSceneFile("scenes/second.scene.json");
        var before = Host.Scene;

        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile(Folder + "/refused.scene.json"));

        Assert.Equal($"{Folder}/refused.scene.json: object \"Source\": {field}: {problem}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // A refused load must leave the running scene in place, as the very same object.
        Assert.Same(before, Host.Scene);
    }
}
