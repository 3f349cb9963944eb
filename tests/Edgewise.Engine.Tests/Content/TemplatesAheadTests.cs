/*
 * Checks BuildTemplatesAhead, which reads templates and the assets they name before a scene asks
 * for them, against real files on disk. The constructor writes a small content tree into a
 * temporary folder; the tests open headless hosts over it, build ahead and then load scenes.
 * Results are judged by what the loaded components hold and by the asset store's ReadAheadCount,
 * Loaded and LoadedPaths. In the tests of changed files the edit must fall between the build ahead
 * and the scene load, because that gap is what they examine. Dispose closes the hosts and then
 * removes the folder.
 */
using Edgewise.Engine.Assets;
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;
using Xunit;

namespace Edgewise.Engine.Tests.Content;

/// <summary>
/// Templates built ahead at launch: the load that names one is served what was read, the content names nothing
/// before that load, a file changed in between is read anew, and a template that does not fit fails its load as ever.
/// </summary>
public sealed class TemplatesAheadTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so tests can rewrite content files without
    /// disturbing each other or the shared content folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "edgewise-ahead-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hosts made by NewHost are kept here so that Dispose can close them even when an assertion
    /// throws halfway through a test.
    /// </summary>
    private readonly List<HeadlessHost> _hosts = new();

    public TemplatesAheadTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sprites"));
        // The pictures are copied from the shared test content because they must be real images:
        // one test reads their pixel size.
        foreach (var picture in new[] { "dot.png", "button.png" })
            File.Copy(Path.Combine(EngineTestBase.ContentRoot, "sprites", picture), Path.Combine(_root, "sprites", picture));
        // The crate template names this record, so reading the crate ahead pulls it in too; the
        // 6.5 is looked for again after the scene load.
        Write("settings/tuning.json", """{ "type": "TestTuning", "speed": 6.5 }""");
        Write("settings/red.json", """{ "name": "Red", "shader": "colorLerp", "color": "#E83A3A", "texture": { "asset": "sprites/dot.png" } }""");
        Write("templates/crate.template.json", Crate(1));
        Write("templates/lamp/lamp.template.json", """
            { "name": "Lamp", "components": [ { "type": "MeshRenderer", "sharedMaterials": [ { "asset": "settings/red.json" } ] } ] }
            """);
        Write("scenes/crates.scene.json", """{ "objects": [ { "name": "One", "template": "templates/crate.template.json" } ] }""");
        Write("scenes/lamps.scene.json", """{ "objects": [ { "name": "Lamp", "template": "templates/lamp/lamp.template.json" } ] }""");
    }

    // The count written three places wide keeps the file's size whatever it is.
    private static string Crate(int count) => $$"""
        { "name": "Crate", "components": [ { "type": "Holder", "tuning": { "asset": "settings/tuning.json" }, "count": {{count,3}} } ],
          "children": [ { "name": "Icon", "components": [ { "type": "Image", "sprite": { "asset": "sprites/button.png" } } ] } ] }
        """;

    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(_root, setup: EngineTestBase.WithTestComponents);
        _hosts.Add(host);
        return host;
    }

    [Fact]
    public void The_load_that_names_a_template_built_ahead_gets_it_and_nothing_counts_as_named_before()
    {
        var host = NewHost();
        var assets = host.Runtime.Content.Assets;
        // The two templates are the crate and the lamp, which sit at different folder depths, so
        // the count also shows that subfolders are searched.
        Assert.Equal(2, host.Runtime.Content.BuildTemplatesAhead(CancellationToken.None));
        Assert.True(assets.ReadAheadCount >= 6); // two templates, two settings, two pictures
        // Read, but named by no scene yet: a host uploading what the content names finds nothing.
        Assert.Empty(assets.LoadedPaths);
        Assert.Empty(assets.Loaded);

        host.LoadSceneFile("scenes/crates.scene.json");
        Assert.Equal(1, host.Get<Holder>("One").count);
        Assert.Equal(6.5f, host.Get<Holder>("One").tuning!.speed);
        // Loading the crates scene names the crate and what it refers to. The lamp's files were
        // read ahead as well but stay off this list until a scene uses them. Sorting makes the
        // comparison independent of load order.
        Assert.Equal(
            new[] { "settings/tuning.json", "sprites/button.png", "templates/crate.template.json" },
            assets.LoadedPaths.Order(StringComparer.Ordinal).ToArray());

        // The material was read ahead with its picture inside it: using the material names the picture too.
        host.LoadSceneFile("scenes/lamps.scene.json");
        Assert.Contains("sprites/dot.png", assets.LoadedPaths);
        Assert.Contains(assets.Loaded, a => a is Sprite { Path: "sprites/dot.png" });
        // Each entry leaves the read-ahead store once a load claims it, so after both scenes have
        // loaded nothing is left waiting.
        Assert.Equal(0, assets.ReadAheadCount);
    }

    public static TheoryData<string, int> CrateChanges => new()
    {
        { "unchanged", 1 },
        { "same size, same time", 1 },
        { "other size", 3 },
        { "same size, later time", 2 },
    };

    [Theory]
    [MemberData(nameof(CrateChanges))]
    public void A_template_file_changed_after_it_was_built_ahead_is_read_anew(string change, int expectedCount)
    {
        var host = NewHost();
        host.Runtime.Content.BuildTemplatesAhead(CancellationToken.None);
        var file = Path.Combine(_root, "templates/crate.template.json");
        var written = File.GetLastWriteTimeUtc(file);
        switch (change)
        {
            // Crate(2) is as long as Crate(1), since the count is padded to three places, and the
            // old time is put back. Neither size nor time gives the edit away, so the load still
            // yields 1.
            case "same size, same time":
                File.WriteAllText(file, Crate(2));
                File.SetLastWriteTimeUtc(file, written);
                break;
            // The padding keeps Crate(3) at the old length, so the added newline is what makes the
            // size differ.
            case "other size":
                File.WriteAllText(file, Crate(3) + "\n");
                break;
            // The size is unchanged here, so the time alone must reveal the edit. Setting it five
            // seconds on avoids depending on how finely the file system records times.
            case "same size, later time":
                File.WriteAllText(file, Crate(2));
                File.SetLastWriteTimeUtc(file, written.AddSeconds(5));
                break;
        }
        host.LoadSceneFile("scenes/crates.scene.json");
        // Same size and time: the file reads as the one built ahead, which is what the load gets.
        Assert.Equal(expectedCount, host.Get<Holder>("One").count);
    }

    [Fact]
    public void A_picture_changed_after_a_material_naming_it_was_read_ahead_is_read_anew_with_the_material()
    {
        var host = NewHost();
        host.Runtime.Content.BuildTemplatesAhead(CancellationToken.None);
        // The material's own file stays untouched; only the picture it names changes. A check of
        // the material file alone would miss this and serve the old texture.
        File.Copy(Path.Combine(_root, "sprites/button.png"), Path.Combine(_root, "sprites/dot.png"), overwrite: true);
        host.LoadSceneFile("scenes/lamps.scene.json");
        var texture = host.Get<MeshRenderer>("Lamp").sharedMaterials[0].texture!;
        // 48 by 20 is the size expected of the button picture, so it shows that the overwritten
        // file was read.
        Assert.Equal((48, 20), (texture.Width, texture.Height));
    }

    public static TheoryData<string, string> BrokenLamps => new()
    {
        { "broken JSON", """{ "name": "Lamp", "components": [ """ },
        { "an unknown field", """{ "name": "Lamp", "components": [ { "type": "Holder", "nothing": 1 } ] }""" },
        { "a missing asset", """{ "name": "Lamp", "components": [ { "type": "MeshRenderer", "sharedMaterials": [ { "asset": "settings/none.json" } ] } ] }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenLamps))]
    public void A_template_that_does_not_fit_is_left_for_its_load_which_fails_as_without_the_build_ahead(string fault, string lamp)
    {
        // This replaces the good lamp written by the constructor, and must come before either host
        // is used so that both see the same broken file.
        Write("templates/lamp/lamp.template.json", lamp);
        var plain = NewHost();
        // A host that never builds ahead supplies the reference message, so the test does not have
        // to spell out the wording of each fault.
        var expected = Assert.Throws<ContentException>(() => plain.LoadSceneFile("scenes/lamps.scene.json")).Message;

        var host = NewHost();
        Assert.Equal(1, host.Runtime.Content.BuildTemplatesAhead(CancellationToken.None)); // the crate only
        var e = Assert.Throws<ContentException>(() => host.LoadSceneFile("scenes/lamps.scene.json"));
        // Assert.True is used so that a failure can name the fault and show both messages in full.
        Assert.True(expected == e.Message, $"{fault}: \"{e.Message}\", without the build ahead \"{expected}\"");
        // The good one is still served.
        host.LoadSceneFile("scenes/crates.scene.json");
        Assert.Equal(1, host.Get<Holder>("One").count);
    }

    [Fact]
    public void Stopped_before_it_begins_it_builds_and_reads_nothing()
    {
        var host = NewHost();
        using var stop = new CancellationTokenSource();
        // Cancelling before the call makes the outcome certain; cancelling during the build could
        // leave any number of templates done.
        stop.Cancel();
        Assert.Equal(0, host.Runtime.Content.BuildTemplatesAhead(stop.Token));
        Assert.Equal(0, host.Runtime.Content.Assets.ReadAheadCount);
    }

    public void Dispose()
    {
        // Hosts go first, so that they are finished with the folder before it is deleted. A folder
        // that cannot be removed because of an IOException is left behind and does not fail the
        // test.
        foreach (var host in _hosts) host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
