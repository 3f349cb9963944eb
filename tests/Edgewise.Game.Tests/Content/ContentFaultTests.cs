/*
 * Damages a temporary copy of the game's content in one way per case and compares the reported
 * messages with the exact text expected. Most tests go through Check, which opens a headless host
 * on the copy and collects the messages of every problem found without starting the game. Two
 * tests load a scene instead and expect a ContentException, and two more show that harmless
 * variations, a byte order mark and a link within the folder, raise no problem. Each test owns its
 * copy, so no damage carries over to another.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Game.Tests.Content;

/// <summary>
/// Each way a content file can be wrong, put into a copy of the game's own content: the load must fail with
/// exactly the one line that names the file, the object and the field, never with a crash elsewhere.
/// </summary>
public sealed class ContentFaultTests
{
    // The knife's carrier is in the base every level scene stands on, so a fault there is the base's.
    private const string LevelScene = "templates/level.scene.json";

    /// <summary>
    /// Each row holds a label for failures, the damage to do and the full message expected. Replace
    /// throws when its text is absent, so a row cannot pass over content that no longer holds the
    /// value it means to break. Expected positions follow from the marker: the build list's marker
    /// is 14 characters long, so the bad byte after it is column 15. A null put in front of the
    /// existing anchors becomes anchors[0], and 1e400 is past the largest double, about 1.8e308.
    /// </summary>
    public static TheoryData<string, Action<ContentCopy>, string> Faults => new()
    {
        {
            "a build list that is not UTF-8", c => c.BreakUtf8("build.json", "{ \"scenes\": [\""),
            "build.json: not valid UTF-8 text at line 1, column 15"
        },
        {
            "a scene that is not UTF-8", c => c.BreakUtf8("scenes/level2.scene.json", "{\n  \""),
            "scenes/level2.scene.json: not valid UTF-8 text at line 2, column 4"
        },
        {
            "a template that is not UTF-8", c => c.BreakUtf8("templates/praise.template.json", "{"),
            "templates/praise.template.json: not valid UTF-8 text at line 1, column 2"
        },
        {
            "a settings file that is not UTF-8", c => c.BreakUtf8("settings/finish-reward.json", "{"),
            "settings/finish-reward.json: not valid UTF-8 text at line 1, column 2"
        },
        {
            "a knife catalogue of null", c => c.Write("settings/knives-order.json", "{ \"haveMaxLevel\": false, \"data\": null }"),
            "settings/knives-order.json: field \"data\": expected a list, found null"
        },
        {
            "a build list without a level scene", c => c.Write("build.json", "{ \"scenes\": [\"scenes/loader.scene.json\"] }"),
            "build.json: field \"scenes\": the build lists no level scene after the loader"
        },
        {
            "an animator curve on a path that does not exist", c => c.Replace("settings/knife-animator.json", "\"path\": \"Body\"", "\"path\": \"Bdoy\""),
            "scenes/level1.scene.json: object \"Carrier/Knife\": field \"Animator\": clip \"Hover\" animates \"Bdoy\", which is not below this object"
        },
        {
            "a null leg in a moving trap's path", c => c.Replace("templates/traps-level2.template.json", "\"anchors\": [", "\"anchors\": [null, "),
            "templates/traps-level2.template.json: object \"Traps/Gate1\": field \"MovedTrap.anchors[0]\": expected a AnchorData (an object), found null"
        },
        {
            "a trap's move time beyond any number", c => c.Replace("templates/traps-level7.template.json", "\"moveTime\": 0.328", "\"moveTime\": 1e400"),
            "templates/traps-level7.template.json: object \"Traps/Gate1\": field \"MovedTrap.anchors[0].moveTime\": expected a number within range, found 1e400"
        },
        {
            "a knife speed of 0", c => c.Replace("settings/player-speed.json", "\"standartSpeed\": 9", "\"standartSpeed\": 0"),
            "settings/player-speed.json: field \"standartSpeed\": must be above 0, found 0"
        },
        {
            "a negative money-zone stop speed", c => c.Replace("settings/player-speed.json", "\"finishMinSpeed\": 2", "\"finishMinSpeed\": -2"),
            "settings/player-speed.json: field \"finishMinSpeed\": must be above 0, found -2"
        },
        {
            "a negative delay", c => c.Replace(LevelScene, "\"loseScreenDelay\": 1.5", "\"loseScreenDelay\": -1.5"),
            "templates/level.scene.json: object \"Carrier\": field \"Slicer.loseScreenDelay\": expected a time of 0 or more seconds, found -1.5"
        },
        {
            "a negative time in a settings file", c => c.Replace("settings/congratulations.json", "\"breakTime\": 1.5", "\"breakTime\": -0.3"),
            "settings/congratulations.json: field \"breakTime\": expected a time of 0 or more seconds, found -0.3"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_content_fault_is_one_line_naming_the_file_object_and_field(string why, Action<ContentCopy> breakIt, string expected)
    {
        using var copy = new ContentCopy();
        breakIt(copy);
        var problems = Check(copy.Root);
        // Every file that meets the fault reports it (two levels share a knife, say); each says the same thing.
        Assert.True(problems.Contains(expected), why + ":\n" + string.Join("\n", problems));
        int cut = expected.LastIndexOf("\": ", StringComparison.Ordinal);
        var problem = cut < 0 ? expected[(expected.IndexOf(": ", StringComparison.Ordinal) + 2)..] : expected[(cut + 3)..];
        Assert.All(problems, p => Assert.EndsWith(problem, p));
    }

    [Fact]
    public void A_curve_without_keys_is_refused_at_load()
    {
        using var copy = new ContentCopy();
        var speed = copy.Read("settings/player-speed.json");
        // Everything from this field to the end of the file is dropped and replaced by the empty
        // curve and a closing brace, so the result is still valid JSON and the missing keys are
        // what gets reported.
        int start = speed.IndexOf("\"finishSpeedFunction\"", StringComparison.Ordinal);
        copy.Write("settings/player-speed.json", speed[..start] + "\"finishSpeedFunction\": { \"keys\": [] }\n}\n");

        var problems = Check(copy.Root);

        Assert.Contains("settings/player-speed.json: field \"finishSpeedFunction\": a curve needs at least one key", problems);
    }

    [Fact]
    public void A_clip_curve_without_keys_is_refused_at_load()
    {
        using var copy = new ContentCopy();
        var animator = copy.Read("settings/knife-animator.json");
        int keys = animator.IndexOf("\"keys\": [", StringComparison.Ordinal) + "\"keys\": [".Length;
        // Drop the first curve's keys up to the matching bracket.
        int depth = 1, end = keys;
        // Depth starts at 1 because the opening bracket is already behind keys. For [[0],[1]] it
        // then runs 2, 1, 2, 1, 0, and end stops just past the matching bracket, which is why the
        // write below puts one "]" back.
        while (depth > 0) { if (animator[end] == '[') depth++; else if (animator[end] == ']') depth--; end++; }
        copy.Write("settings/knife-animator.json", animator[..keys] + "]" + animator[end..]);

        Assert.Contains("settings/knife-animator.json: field \"states[0].clip\": clip \"Hover\": curve 0 (Body LocalPosition) has no keys", Check(copy.Root));
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_content_file_loads()
    {
        using var copy = new ContentCopy();
        // The three bytes are the UTF-8 byte order mark. The files cover the build list, a scene
        // base, a template and a settings file, so a reader that trips over the mark in any of
        // these shows up.
        foreach (var file in new[] { "build.json", LevelScene, "templates/knife.template.json", "settings/player-speed.json" })
            File.WriteAllBytes(copy.PathOf(file), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(copy.PathOf(file))]);
        Assert.Empty(Check(copy.Root));
    }

    [Theory]
    [InlineData("a link to a file outside content/", "settings/finish-reward.json", false)]
    [InlineData("a folder linked from outside content/", "settings", true)]
    public void A_link_out_of_the_content_folder_is_refused_naming_the_file_and_field(string why, string linked, bool folder)
    {
        using var copy = new ContentCopy();
        // The target sits beside the content root but inside the copy's own folder, so it counts
        // as outside content/ and is still deleted with the copy. The file or folder is moved
        // before the link is made because the link needs its old path free; its contents stay
        // unchanged, leaving the link as the only fault.
        var outside = Path.Combine(copy.Folder, "outside");
        if (folder)
        {
            Directory.Move(copy.PathOf(linked), outside);
            Directory.CreateSymbolicLink(copy.PathOf(linked), outside);
        }
        else
        {
            File.Move(copy.PathOf(linked), outside);
            File.CreateSymbolicLink(copy.PathOf(linked), outside);
        }

        var problems = Check(copy.Root);

        // Each file that names a linked settings file reports it with its object and field, and the settings
        // file itself is reported too; the real place is spelled out.
        var file = folder ? "settings/obstacles-settings.json" : "settings/finish-reward.json";
        var target = folder ? Path.Combine(outside, "obstacles-settings.json") : outside;
        var refused = $"\"{file}\" is a link to \"{target}\", outside content/";
        Assert.True(problems.Any(p => p.Contains(": object \"", StringComparison.Ordinal) && p.Contains(": field \"", StringComparison.Ordinal) && p.EndsWith(": " + refused, StringComparison.Ordinal)),
            why + ":\n" + string.Join("\n", problems));
        Assert.Contains($"{file}: {refused}", problems);
        // No other kind of problem may appear. For a folder the check stops at the slash, so any
        // file inside it matches; for a single file the closing quote pins the whole path.
        Assert.All(problems, p => Assert.Contains("is a link to \"" + (folder ? outside + "/" : outside + "\""), p));
    }

    [Fact]
    public void A_link_that_stays_inside_content_is_followed()
    {
        using var copy = new ContentCopy();
        // The link gives an absolute path, yet it ends inside content/, so what counts is where a
        // link leads and not how it is written. The empty result also means the renamed file
        // raises no problem of its own.
        var real = copy.PathOf("settings/finish-reward-real.json");
        File.Move(copy.PathOf("settings/finish-reward.json"), real);
        File.CreateSymbolicLink(copy.PathOf("settings/finish-reward.json"), real);
        Assert.Empty(Check(copy.Root));
    }

    [Fact]
    public void The_game_refuses_a_content_fault_when_it_loads_the_scene_the_same_way()
    {
        using var copy = new ContentCopy();
        copy.Replace(LevelScene, "\"loseScreenDelay\": 1.5", "\"loseScreenDelay\": -1.5");
        using var host = new HeadlessHost(copy.Root, setup: GameSetup.WithGame);
        // Only the scene load is inside the assertion, so the host must open on the faulty copy
        // without failing. The message is the same one the negative delay row expects from the
        // check.
        var e = Assert.Throws<ContentException>(() => host.Runtime.Scenes.LoadNow(1));
        Assert.Equal("templates/level.scene.json: object \"Carrier\": field \"Slicer.loseScreenDelay\": expected a time of 0 or more seconds, found -1.5", e.Message);
    }

    [Fact]
    public void A_track_too_long_to_tile_is_a_content_error_of_its_scene_when_it_wakes_not_a_crash()
    {
        using var copy = new ContentCopy();
        // Moves the first position in the file laid out this way to an x one below the smallest
        // 32-bit integer. The load must end in the tiler's own vertex limit message and not in an
        // overflow or another exception type. Start and end are matched separately, which leaves
        // the text between them, such as a vertex count, open.
        copy.Replace("scenes/level3.scene.json", "\"position\": [\n          0,", "\"position\": [\n          -2147483649,");
        using var host = new HeadlessHost(copy.Root, setup: GameSetup.WithGame);
        var e = Assert.Throws<ContentException>(() => host.Runtime.Scenes.LoadNow(3));
        Assert.StartsWith("scenes/level3.scene.json: SplineMeshTiler on \"Track\": ", e.Message);
        Assert.EndsWith(" vertices exceed 65535; use a longer or simpler tile", e.Message);
    }

    private static List<string> Check(string root)
    {
        // The host is disposed when this method returns, so ToList runs the lazy query while its
        // content is still open and hands back plain strings.
        using var host = new HeadlessHost(root, setup: GameSetup.WithGame);
        return host.Runtime.Content.CheckAll().Select(p => p.Message).ToList();
    }
}
