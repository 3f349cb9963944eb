using System.Text.Json;

namespace Edgewise.Engine.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Loads all content the way the game would meet it and collects every problem instead of stopping at the
    /// first: the build list, each scene of the build, every other scene and template file (built whole, not
    /// woken), and every settings file (parsed; made as its record where it names its type, and made by the
    /// scenes and templates that use it otherwise). Each file gives at most one problem, its first. A template
    /// placed in a scene or another template is checked there, with the overrides it gets; only the others
    /// (those code makes at run time) are built on their own.
    /// </summary>
    public IReadOnlyList<ContentException> CheckAll()
    {
        var problems = new List<ContentException>();
        var checkedFiles = new HashSet<string>(StringComparer.Ordinal) { BuildList.FileName };
        IReadOnlyList<string> scenes = Array.Empty<string>();
        Guard(BuildList.FileName, problems, () => scenes = Build.Scenes);
        for (int i = 0; i < scenes.Count; i++)
        {
            var path = scenes[i];
            if (!checkedFiles.Add(path)) continue;
            int index = i;
            Guard(path, problems, () => BuildScene(path, index));
        }

        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(Assets.Root, "*.json", SearchOption.AllDirectories))
            files.Add(Path.GetRelativePath(Assets.Root, full).Replace(Path.DirectorySeparatorChar, '/'));
        files.Sort(StringComparer.Ordinal);
        var settings = new List<string>();
        var templates = new List<string>();
        foreach (var path in files)
        {
            if (!checkedFiles.Add(path)) continue;
            if (path.EndsWith(".scene.json", StringComparison.Ordinal)) Guard(path, problems, () => BuildScene(path, -1));
            else if (path.EndsWith(".template.json", StringComparison.Ordinal)) templates.Add(path);
            else settings.Add(path);
        }
        foreach (var path in templates)
            if (!InstancedTemplates.Contains(path)) Guard(path, problems, () => BuildTemplate(path));
        // Settings last: the scenes and templates above have made the ones they use, with the right record type.
        foreach (var path in settings) Guard(path, problems, () => CheckSettings(path));
        return problems;
    }

    /// <summary>Templates built as instances inside a scene or template file so far.</summary>
    internal HashSet<string> InstancedTemplates { get; } = new(StringComparer.Ordinal);

    private static void Guard(string file, List<ContentException> problems, Action check)
    {
        try { check(); }
        catch (ContentException e) { Add(problems, e); }
        catch (ContentProblem e) { Add(problems, new ContentException(file, null, null, e.Message, e)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or IndexOutOfRangeException or KeyNotFoundException)
        {
            // The game would stop on this too; the check names the file and goes on.
            Add(problems, new ContentException(file, null, null, $"fails to load: {e.GetType().Name}: {e.Message}", e));
        }
    }

    private static void Add(List<ContentException> problems, ContentException e)
    {
        // A broken file named by several others is one problem, reported once.
        foreach (var p in problems)
            if (p.Message == e.Message) return;
        problems.Add(e);
    }

    private void BuildTemplate(string path)
    {
        var template = Assets.Load<Template>(path);
        var ctx = new BuildContext(this, template.Path, templateRooted: true);
        var stack = new Stack<string>();
        stack.Push(template.Path);
        ctx.BuildObject(template.Root, null, "", 0, stack);
        ctx.Finish();
    }

    private void CheckSettings(string path)
    {
        using var doc = ParseFile(path);
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out _))
            Assets.Load(path, typeof(object), default);
    }
}
