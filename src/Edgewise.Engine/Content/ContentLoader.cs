using System.Numerics;
using System.Text.Json;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

/// <summary>
/// Reads the content folder: the build list, scene files, templates and assets. A file that does not fit
/// fails with one <see cref="ContentException"/> and nothing of it is used.
/// </summary>
public sealed partial class ContentLoader
{
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private readonly EngineRuntime _runtime;

    internal ContentLoader(EngineRuntime runtime, EngineOptions options)
    {
        _runtime = runtime;
        Types = new TypeRegistry(options.ContentAssemblies);
        Assets = new AssetDatabase(this, options.ContentRoot, options.AssetLoaders);
        Build = new BuildList(this);
    }

    internal EngineRuntime Runtime => _runtime;

    public AssetDatabase Assets { get; }

    /// <summary>The types this runtime's content may name.</summary>
    public TypeRegistry Types { get; }
    public BuildList Build { get; }

    /// <summary>
    /// Parses a file under content/; broken JSON becomes a content error naming the file and the line. A byte
    /// order mark in front (some editors write one) is skipped; text that is not UTF-8 is refused with where.
    /// </summary>
    public JsonDocument ParseFile(string path)
    {
        string full;
        try { full = Assets.ResolveExisting(path); }
        catch (ContentProblem e) { throw new ContentException(path, null, null, e.Message); }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (IOException e) { throw new ContentException(path, null, null, "cannot be read: " + e.Message, e); }
        catch (UnauthorizedAccessException e) { throw new ContentException(path, null, null, "cannot be read: " + e.Message, e); }
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            var (line, column) = FirstInvalidUtf8(text.Span);
            throw new ContentException(path, null, null, $"not valid UTF-8 text at line {line}, column {column}");
        }
        try { return JsonDocument.Parse(text, ParseOptions); }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(path, null, null, $"broken JSON{where}", e);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Line and byte column (both from 1) of the first byte that does not decode.</summary>
    private static (int Line, int Column) FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        int line = 1, lineStart = 0, at = 0;
        while (at < text.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(text[at..], out var rune, out int used);
            if (status != System.Buffers.OperationStatus.Done) break;
            if (rune.Value == '\n') { line++; lineStart = at + used; }
            at += used;
        }
        return (line, at - lineStart + 1);
    }

    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "objects", "renderSettings", "base", "overrides", "children" };

    /// <summary>
    /// Builds the scene of a file, whole and checked, but not yet live (nothing has woken). A scene may stand on a
    /// base scene (<c>"base": "templates/level.scene.json"</c>): the base's objects come first, with their paths and
    /// references as the base writes them; then this file's <c>"overrides"</c> (<c>"Object/Path:Type.field": value</c>,
    /// or <c>"Object/Path:active": false</c>)
    /// change fields of the base's objects, its <c>"children"</c> (<c>"Object/Path": [objects]</c>) add objects
    /// under them, and its own <c>"objects"</c> follow as roots. References in either file reach every root.
    /// </summary>
    internal Scene BuildScene(string path, int buildIndex)
    {
        using var doc = ParseFile(path);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(path, null, null, "a scene file holds one object with \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (!SceneKeys.Contains(p.Name)) throw new ContentException(path, null, p.Name, "unknown key of a scene");

        var ctx = new BuildContext(this, path, templateRooted: false);
        var settings = new RenderSettings();
        var stack = new Stack<string>();
        BuildContext? baseCtx = null;
        JsonDocument? baseDoc = null;
        try
        {
            if (root.TryGetProperty("base", out var baseEntry))
            {
                var basePath = BasePath(path, baseEntry);
                baseDoc = ParseFile(basePath);
                var baseRoot = baseDoc.RootElement;
                if (baseRoot.ValueKind != JsonValueKind.Object) throw new ContentException(basePath, null, null, "a scene file holds one object with \"objects\"");
                foreach (var p in baseRoot.EnumerateObject())
                {
                    if (p.Name == "base") throw new ContentException(basePath, null, "base", "a base scene stands on no other base");
                    if (!SceneKeys.Contains(p.Name) || p.Name is "overrides" or "children") throw new ContentException(basePath, null, p.Name, "unknown key of a base scene");
                }
                // The base's objects share the scene's roots and loaded hooks, but complain in the base's own name.
                baseCtx = new BuildContext(this, basePath, templateRooted: false, ctx.Hooks, ctx.HookPlaces, ctx.Roots);
                BuildSceneParts(baseCtx, baseRoot, settings, stack);
            }
            else if (root.TryGetProperty("overrides", out _) || root.TryGetProperty("children", out _))
                throw new ContentException(path, null, root.TryGetProperty("overrides", out _) ? "overrides" : "children", "only a scene with a \"base\" has objects to override or add to");
            BuildSceneParts(ctx, root, settings, stack);
            if (root.TryGetProperty("overrides", out var overrides)) ctx.ApplySceneOverrides(overrides);
            if (root.TryGetProperty("children", out var children)) ctx.AddSceneChildren(children, stack);
            baseCtx?.Finish();
            ctx.Finish();
        }
        finally { baseDoc?.Dispose(); }

        var name = Path.GetFileName(path);
        if (name.EndsWith(".scene.json", StringComparison.Ordinal)) name = name[..^".scene.json".Length];
        var scene = new Scene(name, buildIndex) { RenderSettings = settings };
        foreach (var r in ctx.Roots)
        {
            r.MoveToScene(scene);
            scene.AddRoot(r);
        }
        return scene;
    }

    private void BuildSceneParts(BuildContext ctx, JsonElement root, RenderSettings settings, Stack<string> stack)
    {
        if (root.TryGetProperty("renderSettings", out var rs))
        {
            if (rs.ValueKind != JsonValueKind.Object) throw new ContentException(ctx.File, null, "renderSettings", "expected an object");
            ctx.BindFields(settings, rs, new Loc(ctx.File, null, "renderSettings"), null);
        }
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) throw new ContentException(ctx.File, null, "objects", "expected a list of objects");
            int i = ctx.Roots.Count;
            foreach (var o in objects.EnumerateArray()) ctx.BuildObject(o, null, "", i++, stack);
        }
    }

    private static string BasePath(string path, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.String || entry.GetString() is not { Length: > 0 } basePath)
            throw new ContentException(path, null, "base", "expected the path of a scene file under content/");
        if (!basePath.EndsWith(".scene.json", StringComparison.Ordinal))
            throw new ContentException(path, null, "base", $"\"{basePath}\" is not a scene file (*.scene.json)");
        if (basePath == path) throw new ContentException(path, null, "base", "a scene cannot stand on itself");
        return basePath;
    }

    /// <summary>Builds a template's tree with no scene and wakes nothing; see <see cref="Template.BuildDetached"/>.</summary>
    internal SceneObject BuildDetached(Template template)
    {
        var ctx = new BuildContext(this, template.Path, templateRooted: true);
        var stack = new Stack<string>();
        stack.Push(template.Path);
        var root = ctx.BuildObject(template.Root, null, "", 0, stack);
        ctx.Finish();
        return root;
    }

    /// <summary>Builds a template instance, attaches it to the live scene and wakes it inside this call.</summary>
    internal SceneObject Instantiate(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // The instance wakes inside this call, and its components' facades must see this runtime.
        var outer = _runtime.EnterScope();
        try { return BuildInstance(template, parent, position, rotation); }
        finally { EngineRuntime.LeaveScope(outer); }
    }

    private SceneObject BuildInstance(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var ctx = new BuildContext(this, template.Path, templateRooted: true);
        var stack = new Stack<string>();
        stack.Push(template.Path);
        var root = ctx.BuildObject(template.Root, null, "", 0, stack);
        ctx.Finish();

        var scene = parent?.SceneObject.Scene ?? _runtime.Scenes.ActiveScene;
        if (parent != null) root.Transform.SetParent(parent, false);
        else
        {
            root.MoveToScene(scene);
            scene.AddRoot(root);
        }
        if (rotation is { } r) root.Transform.Rotation = r;
        if (position is { } p) root.Transform.Position = p;
        root.RefreshActiveInHierarchy();
        if (scene.IsLive) _runtime.Lifecycle.WakeTree(new[] { root });
        return root;
    }
}
