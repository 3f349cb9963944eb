/*
 * Wraps a parsed JSON object in a Template without building any objects yet.
 */
using System.Text.Json;

namespace Edgewise.Engine.Content;

internal sealed class TemplateLoader : IAssetLoader
{
    public IReadOnlyCollection<string> ExtraKeys => Array.Empty<string>();

    public bool CanLoad(Type type, string path) => type == typeof(Template);

    public string CacheKey(AssetRequest request) => "";

    public object Load(AssetRequest request)
    {
        // Not disposed here: the Template keeps the document, and reading its Root would fail once
        // it was closed.
        var doc = request.Loader.ParseFile(request.Path);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new ContentException(request.Path, null, null, "a template holds one object");
        return new Template(request.Loader, request.Path, doc);
    }
}
