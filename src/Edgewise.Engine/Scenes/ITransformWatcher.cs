namespace Edgewise.Engine.Scenes;

/// <summary>
/// Keeps something made from a transform's world pose and lineage (which body it rides on) and must hear when
/// either changes. A watcher is told once and then dropped; it watches again when it has made its result anew.
/// </summary>
internal interface ITransformWatcher
{
    /// <summary>The next watcher of the same transform: the list is threaded through the watchers, so watching allocates nothing.</summary>
    ITransformWatcher? NextWatcher { get; set; }

    /// <summary>The transform, or one above it, moved or changed its lineage.</summary>
    void TransformChanged();
}
