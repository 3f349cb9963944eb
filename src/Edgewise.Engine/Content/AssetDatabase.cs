using System.Buffers;
using System.Text.Json;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Models;

namespace Edgewise.Engine.Content;

/// <summary>
/// Assets by their path under content/, loaded once and shared: two fields that name the same settings
/// file get the same instance. Paths never leave the content folder.
/// </summary>
public sealed partial class AssetDatabase
{
    private readonly IAssetLoader[] _loaders;
    private readonly ModelLoader _models = new();
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly ContentLoader _loader;
    private readonly string _root;

    internal AssetDatabase(ContentLoader loader, string root, IReadOnlyList<IAssetLoader> extraLoaders)
    {
        _loader = loader;
        // The host's loaders are asked first, then the engine's own; the settings loader takes whatever is left.
        var loaders = new List<IAssetLoader>(extraLoaders);
        loaders.Add(_models);
        loaders.Add(new SpriteLoader());
        loaders.Add(new TemplateLoader());
        loaders.Add(new SettingsLoader());
        _loaders = loaders.ToArray();
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
    }

    /// <summary>The content folder, ending with a separator.</summary>
    public string Root => _root;

    /// <summary>The full path of <paramref name="path"/>; a path that is absolute or climbs out of content/ is refused.</summary>
    public string ResolvePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ContentProblem("empty asset path");
        if (Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0'))
            throw new ContentProblem($"asset path \"{path}\" must be relative to content/, with '/' between folders");
        var full = Path.GetFullPath(Path.Combine(_root, path));
        if (!full.StartsWith(_root, StringComparison.Ordinal))
            throw new ContentProblem($"asset path \"{path}\" leaves content/");
        return full;
    }

    /// <summary>
    /// The full path of an existing file at <paramref name="path"/>. Links are followed only while they stay in
    /// content/: a file whose real place is outside it is refused, so content never reads the rest of the disk.
    /// </summary>
    public string ResolveExisting(string path)
    {
        var full = ResolvePath(path);
        if (!File.Exists(full)) throw new ContentProblem(Directory.Exists(full) ? $"\"{path}\" is a folder, not a file" : "no such file");
        string real;
        try { real = RealPath(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentProblem($"\"{path}\" cannot be followed: {e.Message}");
        }
        if (!real.StartsWith(RealRoot, StringComparison.Ordinal))
            throw new ContentProblem($"\"{path}\" is a link to \"{real}\", outside content/");
        return full;
    }

    private string? _realRoot;

    /// <summary>The content folder with its own links resolved, ending with a separator.</summary>
    private string RealRoot => _realRoot ??= Path.TrimEndingDirectorySeparator(RealPath(Path.TrimEndingDirectorySeparator(_root))) + Path.DirectorySeparatorChar;

    /// <summary>Resolves every link along <paramref name="full"/>, folders included.</summary>
    private static string RealPath(string full)
    {
        var dir = Path.GetDirectoryName(full);
        if (dir == null) return full;
        var here = Path.Combine(RealPath(dir), Path.GetFileName(full));
        for (int hops = 0; hops < 40; hops++)
        {
            var info = new FileInfo(here);
            var target = info.LinkTarget;
            if (target == null) return here;
            var next = Path.GetFullPath(target, Path.GetDirectoryName(here)!);
            here = RealPath(next);
        }
        throw new IOException("too many links");
    }

    /// <summary>
    /// Starts reading every model file (*.glb) under content/ on worker threads, for a host to call at launch: the
    /// first level's load then finds its models read instead of reading them inside one frame. What is read is
    /// the same as a load would read; a file that changes before it is loaded is read again then. A file whose
    /// real place is outside content/ is left for the load to refuse.
    /// </summary>
    /// <returns>A task that ends when every read has ended (a failed read keeps its error for its load).</returns>
    public Task WarmModels()
    {
        string[] files;
        try { files = Directory.GetFiles(_root, "*.glb", SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Task.CompletedTask; }
        Array.Sort(files, StringComparer.Ordinal);
        var reads = new List<Task>(files.Length);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(_root, file).Replace(Path.DirectorySeparatorChar, '/');
            try { reads.Add(_models.Warm(ResolveExisting(relative))); }
            catch (ContentProblem) { }
        }
        return Task.WhenAll(reads);
    }

    /// <summary>Model files read ahead by <see cref="WarmModels"/> that no load has taken yet.</summary>
    public int WarmModelCount => _models.WarmCount;

    /// <summary>True while a read ahead of the file at <paramref name="fullPath"/> waits for its load.</summary>
    public bool IsWarming(string fullPath) => _models.IsWarming(fullPath);

    /// <summary>Loads (or returns the cached) asset of <paramref name="type"/> at <paramref name="path"/>.</summary>
    public T Load<T>(string path) where T : class
    {
        // Written by hand: the reflection serializer's first use costs tens of ms, inside the first level's load.
        var json = new ArrayBufferWriter<byte>(path.Length + 16);
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteString("asset", path);
            writer.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(json.WrittenMemory);
        return (T)Load(path, typeof(T), doc.RootElement.Clone());
    }

    public object Load(string path, Type type, JsonElement reference)
    {
        var full = ResolvePath(path);
        IAssetLoader? loader = null;
        foreach (var l in _loaders)
            if (l.CanLoad(type, path)) { loader = l; break; }
        if (loader == null) throw new ContentProblem($"no loader makes a {type.Name} from \"{path}\"");
        if (reference.ValueKind == JsonValueKind.Object)
            foreach (var p in reference.EnumerateObject())
                if (p.Name != "asset" && !loader.ExtraKeys.Contains(p.Name))
                    throw new ContentProblem($"unknown key \"{p.Name}\" in the reference to \"{path}\"");
        var request = new AssetRequest(path, full, type, reference, _loader);
        var key = path + "|" + loader.GetType().Name + "|" + loader.CacheKey(request);
        // What was read once is served from memory: the file was in content/ when it was read, and it is never
        // read again, so looking at the disk once more (a dozen calls for the folders' links) would change nothing.
        // One read ahead at launch is served only while its files are still the ones read; else it is read anew.
        if (_readAhead != null) AheadAsked(key);
        if (_cache.TryGetValue(key, out var cached))
        {
            if (!type.IsInstanceOfType(cached))
                throw new ContentProblem($"\"{path}\" is a {cached.GetType().Name}, not a {type.Name}");
            return cached;
        }
        if (!File.Exists(full)) throw new ContentProblem($"no such asset \"{path}\"");
        ResolveExisting(path); // refuses a link that leads out of content/
        // Taken before the read: a file written during it is stale at its first use.
        var stamp = ReadingAheadNow ? FileStamp.Of(full) : null;
        if (stamp != null) _aheadLoading.Push(key);
        object asset;
        try { asset = loader.Load(request); }
        finally { if (stamp != null) _aheadLoading.Pop(); }
        if (!type.IsInstanceOfType(asset))
            throw new ContentProblem($"\"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
        _cache[key] = asset;
        if (stamp != null) (_readAhead ??= new(StringComparer.Ordinal))[key] = (full, stamp.Value);
        return asset;
    }

    /// <summary>
    /// Every asset loaded so far, for hosts that upload or check them. What was read ahead counts from its first
    /// use on: until then the content has not named it.
    /// </summary>
    public IEnumerable<object> Loaded
    {
        get
        {
            foreach (var (key, asset) in _cache)
                if (_readAhead == null || !_readAhead.ContainsKey(key)) yield return asset;
        }
    }

    /// <summary>The content path of every asset loaded so far (each once), for checks over the whole content folder.</summary>
    public IReadOnlyCollection<string> LoadedPaths
    {
        get
        {
            var paths = new HashSet<string>(StringComparer.Ordinal);
            foreach (var key in _cache.Keys)
                if (_readAhead == null || !_readAhead.ContainsKey(key)) paths.Add(key[..key.IndexOf('|', StringComparison.Ordinal)]);
            return paths;
        }
    }
}
