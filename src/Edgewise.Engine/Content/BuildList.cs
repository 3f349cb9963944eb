/*
 * Reads the build's scene paths through the loader on first use and keeps them, so a build index
 * means the same scene from then on. Count and PathOf go through Scenes, which calls Load while
 * nothing is kept. Load stops at the first entry that does not fit and names it.
 */
using System.Text.Json;

namespace Edgewise.Engine.Content;

/// <summary>content/build.json: the scenes in build order. Index 0 is the loader.</summary>
public sealed class BuildList
{
    public const string FileName = "build.json";
    private readonly ContentLoader _loader;
    /// <summary>
    /// Stays null when Load throws, so the next access reads the file again.
    /// </summary>
    private string[]? _scenes;

    internal BuildList(ContentLoader loader) => _loader = loader;

    public int Count => Scenes.Count;

    public string PathOf(int buildIndex)
    {
        var scenes = Scenes;
        // With 3 scenes, 0 to 2 pass; -1 and 3 throw.
        if (buildIndex < 0 || buildIndex >= scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex} (the build has {scenes.Count})");
        return scenes[buildIndex];
    }

    public IReadOnlyList<string> Scenes => _scenes ??= Load();

    private string[] Load()
    {
        using var doc = _loader.ParseFile(FileName);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(FileName, null, null, "expected an object with a \"scenes\" list");
        // A path listed twice is kept twice, each with its own build index.
        var result = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "scenes") throw new ContentException(FileName, null, p.Name, "unknown field");
            if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(FileName, null, "scenes", "expected a list of scene paths");
            int i = 0;
            foreach (var s in p.Value.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.String) throw new ContentException(FileName, null, $"scenes[{i}]", "expected a scene path");
                var path = s.GetString()!;
                // A ContentProblem carries no file name, so it is rethrown with the file and the
                // entry, such as scenes[1] for the second.
                try { _loader.Assets.ResolvePath(path); }
                catch (ContentProblem e) { throw new ContentException(FileName, null, $"scenes[{i}]", e.Message); }
                if (!File.Exists(_loader.Assets.ResolvePath(path)))
                    throw new ContentException(FileName, null, $"scenes[{i}]", $"no such file \"{path}\"");
                result.Add(path);
                i++;
            }
        }
        // Both {} and an empty "scenes" list end here.
        if (result.Count == 0) throw new ContentException(FileName, null, "scenes", "the build lists no scene");
        return result.ToArray();
    }
}
