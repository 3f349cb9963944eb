/*
 * Makes a plain record from a JSON object: Load parses the file, settles the concrete type,
 * creates it through its public parameterless constructor and has a BuildContext bind the fields.
 * CanLoad turns away scene and template files, and component, scene object and template types.
 * Type names that do not resolve are rethrown with the file's path, which the registry does not
 * know.
 */
using System.Text.Json;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

/// <summary>
/// Settings records: a JSON object whose keys are the record's field names, with an optional "type" naming
/// the record's type. One instance per file, shared by everything that names it.
/// </summary>
internal sealed class SettingsLoader : IAssetLoader
{
    public IReadOnlyCollection<string> ExtraKeys => Array.Empty<string>();

    public bool CanLoad(Type type, string path) =>
        path.EndsWith(".json", StringComparison.Ordinal) && !path.EndsWith(".scene.json", StringComparison.Ordinal) &&
        !path.EndsWith(".template.json", StringComparison.Ordinal) &&
        type.IsClass && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject) && type != typeof(Template);

    public string CacheKey(AssetRequest request) => "";

    public object Load(AssetRequest request)
    {
        // Disposed when Load returns, so nothing bound into the record may keep a JsonElement from
        // it.
        using var doc = request.Loader.ParseFile(request.Path);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(request.Path, null, null, "a settings file holds one object");
        var type = request.Type;
        if (root.TryGetProperty("type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String) throw new ContentException(request.Path, null, "type", "expected a type name");
            // The named type must be assignable to the requested one, so a request for a base type
            // can yield a derived record.
            try { type = request.Loader.Types.Resolve(typeName.GetString()!, request.Type, "settings type"); }
            catch (ContentProblem e) { throw new ContentException(request.Path, null, "type", e.Message); }
        }
        // Resolve already refuses abstract types; this also covers a requested type used without a
        // "type" key.
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ContentException(request.Path, null, null, $"{type.Name} cannot be made from a file");
        var record = Activator.CreateInstance(type)!;
        var ctx = new BuildContext(request.Loader, request.Path, templateRooted: false);
        ctx.BindFields(record, root, new Loc(request.Path, null, null), holder: null, skip: "type");
        ctx.Finish();
        return record;
    }
}
