/*
 * Tests two settings of EngineOptions: the assemblies whose types content may name, and extra
 * asset loaders. Each test first opens a host without the setting and expects a ContentException,
 * then opens one with it and expects success, which shows that the setting makes the difference.
 * The first host is disposed before the second is made.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Xunit;

namespace Edgewise.Engine.Tests.Hosting;

public sealed class EngineOptionsTests
{
    /// <summary>Reads any .json file as its text when asked for a string.</summary>
    private sealed class TextLoader : IAssetLoader
    {
        public IReadOnlyCollection<string> ExtraKeys => Array.Empty<string>();
        /// <summary>
        /// Both conditions matter: by accepting only requests for a string, the loader leaves the
        /// same .json files to the engine's loaders when another type is wanted.
        /// </summary>
        public bool CanLoad(Type type, string path) => type == typeof(string) && path.EndsWith(".json", StringComparison.Ordinal);
        public string CacheKey(AssetRequest request) => "";
        public object Load(AssetRequest request) => File.ReadAllText(request.FullPath);
    }

    [Fact]
    public void Content_names_only_types_of_the_engine_and_of_the_assemblies_the_options_list()
    {
        using (var bare = new HeadlessHost(EngineTestBase.ContentRoot))
        {
            var e = Assert.Throws<ContentException>(() => bare.Start(0));
            Assert.Contains("unknown component type \"Recorder\"", e.Message);
        }
        using var host = new HeadlessHost(EngineTestBase.ContentRoot, setup: EngineTestBase.WithTestComponents);
        host.Start(0);
        Assert.NotNull(host.Get<Recorder>("Root/A"));
        Assert.Equal(typeof(Recorder), host.Runtime.Content.Types.ResolveComponent("Recorder"));
    }

    [Fact]
    public void A_loader_from_the_options_is_asked_before_the_engines_own_and_theirs_still_load()
    {
        using (var bare = new HeadlessHost(EngineTestBase.ContentRoot, setup: EngineTestBase.WithTestComponents))
        {
            // Without it the settings loader takes the file and finds no string in it.
            var e = Assert.Throws<ContentException>(() => bare.Runtime.Content.Assets.Load<string>("settings/tuning.json"));
            Assert.StartsWith("settings/tuning.json", e.Message);
        }
        using var host = new HeadlessHost(EngineTestBase.ContentRoot,
            setup: o => EngineTestBase.WithTestComponents(o) with { AssetLoaders = [new TextLoader()] });
        var text = host.Runtime.Content.Assets.Load<string>("settings/tuning.json");
        Assert.Equal(File.ReadAllText(Path.Combine(EngineTestBase.ContentRoot, "settings", "tuning.json")), text);
        // The path is the one just loaded as a string. Asked for TestTuning, TextLoader declines
        // and the settings loader answers, so the earlier text must not be handed back.
        Assert.IsType<TestTuning>(host.Runtime.Content.Assets.Load<TestTuning>("settings/tuning.json"));
        Assert.Equal("templates/crate.template.json", host.LoadTemplate("templates/crate.template.json").Path);
    }
}
