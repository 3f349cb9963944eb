using System.Numerics;
using System.Text.Json;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

/// <summary>An object tree kept in a template file, built anew by each instantiation.</summary>
public sealed class Template
{
    private readonly ContentLoader _loader;
    private bool _fitChecked;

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

    /// <summary>
    /// Builds the tree detached once per loaded template, so a file that does not fit fails the load of the
    /// content that names it. Later calls, and a call from inside the template's own build, do nothing.
    /// </summary>
    internal void EnsureFits()
    {
        if (_fitChecked) return;
        _fitChecked = true;
        try { BuildDetached(); }
        catch
        {
            _fitChecked = false;
            throw;
        }
    }

    public override string ToString() => Path;
}
