using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Models;

/// <summary>
/// Makes <see cref="Model"/> and <see cref="Mesh"/> assets from .glb files. <c>{ "asset": "models/apple.glb" }</c>
/// is the whole model; with <c>"node": "Whole"</c> a <see cref="Mesh"/> field gets that node's mesh (the node is
/// required for a mesh) and a <see cref="Model"/> field a model rooted at that node. A file is read once per
/// content folder: every reference into it shares its meshes. Files may be read ahead on worker threads
/// (<see cref="Warm"/>); a load takes such a read only while the file is still the one that was read.
/// </summary>
public sealed class ModelLoader : IAssetLoader
{
    private static readonly string[] Keys = { "node" };

    // Reads started ahead, by full path. Each is taken at most once: the asset cache keeps what a load made.
    private readonly ConcurrentDictionary<string, WarmRead> _warm = new(StringComparer.Ordinal);

    private sealed record WarmRead(FileStamp Stamp, Task<(Model? Model, ExceptionDispatchInfo? Error)> Read);

    public IReadOnlyCollection<string> ExtraKeys => Keys;

    public bool CanLoad(Type type, string path) =>
        (type == typeof(Model) || type == typeof(Mesh)) && path.EndsWith(".glb", StringComparison.OrdinalIgnoreCase);

    public string CacheKey(AssetRequest request) => NodeName(request) ?? "";

    public object Load(AssetRequest request)
    {
        var node = NodeName(request);
        if (node == null)
        {
            if (request.Type == typeof(Mesh))
                throw new ContentProblem($"a mesh from \"{request.Path}\" needs \"node\": the name of the node whose mesh to use");
            return Read(request);
        }

        // The whole file once, then the part asked for; both come from the same cache.
        var whole = request.Loader.Assets.Load<Model>(request.Path);
        var found = whole.FindNode(node)
            ?? throw new ContentProblem($"\"{request.Path}\" has no node \"{node}\" (it has {NodeList(whole)})");
        if (request.Type == typeof(Mesh))
            return found.Mesh ?? throw new ContentProblem($"node \"{node}\" of \"{request.Path}\" has no mesh");
        var part = new Model(whole.Name + "/" + node);
        // The part keeps the node itself; its parent stays with the whole model.
        part.AddRoot(Detached(found));
        return part;
    }

    /// <summary>
    /// Starts reading <paramref name="fullPath"/> on a worker thread, so that a later load finds it read. Only the
    /// file's bytes and a new model are touched there, nothing of any scene; a second call for a path already
    /// being read does nothing.
    /// </summary>
    public Task Warm(string fullPath)
    {
        var stamp = FileStamp.Of(fullPath);
        if (stamp == null) return Task.CompletedTask;
        var warm = _warm.GetOrAdd(fullPath, p => new WarmRead(stamp.Value, Task.Run(() => ReadAhead(p))));
        return warm.Read;
    }

    /// <summary>Files read ahead and not yet taken by a load.</summary>
    public int WarmCount => _warm.Count;

    /// <summary>True while a read ahead of <paramref name="fullPath"/> waits to be taken.</summary>
    public bool IsWarming(string fullPath) => _warm.ContainsKey(fullPath);

    private static (Model?, ExceptionDispatchInfo?) ReadAhead(string fullPath)
    {
        // The error is kept for the load that takes this read, which reports it as its own.
        try { return (GlbReader.Read(fullPath), null); }
        catch (Exception e) when (e is not OutOfMemoryException) { return (null, ExceptionDispatchInfo.Capture(e)); }
    }

    private Model ReadOrTake(string fullPath, bool readingAhead)
    {
        // Content read ahead does not wait for a model still being read: the load that uses it takes it then.
        if (readingAhead && _warm.TryGetValue(fullPath, out var reading) && !reading.Read.IsCompleted) throw new NotReadYetException(fullPath);
        if (_warm.TryRemove(fullPath, out var warm) && FileStamp.Of(fullPath) == warm.Stamp)
        {
            var (model, error) = warm.Read.GetAwaiter().GetResult();
            error?.Throw();
            return model!;
        }
        // Never read ahead, or changed since: read it now.
        return GlbReader.Read(fullPath);
    }

    private Model Read(AssetRequest request)
    {
        try { return ReadOrTake(request.FullPath, request.Loader.Assets.ReadingAheadNow); }
        catch (InvalidDataException e) { throw new ContentProblem($"\"{request.Path}\": {e.Message}"); }
        catch (IOException e) { throw new ContentProblem($"\"{request.Path}\" cannot be read: {e.Message}"); }
    }

    private static string? NodeName(AssetRequest request)
    {
        if (request.Reference.ValueKind != JsonValueKind.Object || !request.Reference.TryGetProperty("node", out var n)) return null;
        if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
            throw new ContentProblem("\"node\" must be the name of a node");
        return n.GetString();
    }

    private static ModelNode Detached(ModelNode source)
    {
        var copy = new ModelNode(source.Name, source.Mesh)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        foreach (var c in source.Children) copy.Add(Detached(c));
        return copy;
    }

    private static string NodeList(Model model)
    {
        var names = new List<string>();
        foreach (var n in model.AllNodes()) names.Add("\"" + n.Name + "\"");
        return names.Count == 0 ? "no nodes" : string.Join(", ", names);
    }
}
