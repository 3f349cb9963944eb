using System.Numerics;
using System.Text.Json;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

/// <summary>An object tree kept in a template file, built anew by each instantiation.</summary>
public sealed class Template
{
    private readonly ContentLoader _loader;

    internal Template(ContentLoader loader, string path, JsonDocument document)
    {
        _loader = loader;
        Path = path;
        Document = document;
    }

    /// <summary>Path under content/.</summary>
    public string Path { get; }
    internal JsonDocument Document { get; }
    internal JsonElement Root => Document.RootElement;

    /// <summary>Builds an instance under <paramref name="parent"/> (or at the scene root), keeping the template's local pose.</summary>
    public SceneObject Instantiate(Transform? parent = null) =>
        _loader.Instantiate(this, parent, null, null);

    /// <summary>Builds an instance at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        _loader.Instantiate(this, parent, position, rotation);

    /// <summary>
    /// Builds the tree off any scene, every field bound and every content check run, but nothing woken; for
    /// looking at what a template holds while content loads. A template that does not fit fails here.
    /// </summary>
    public SceneObject BuildDetached() => _loader.BuildDetached(this);

    public override string ToString() => Path;
}
