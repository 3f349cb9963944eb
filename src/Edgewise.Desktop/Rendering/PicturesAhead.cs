namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Every picture file under content/, read on workers and uploaded a few at a time by the window's thread while
/// it has nothing else to do (a held load's worker still building its scene): a scene's own pictures are then
/// taken from here by their file, with no read and no upload left for its held frames. A file that changed
/// since it was read (another size or time) is not taken: its read is dropped and the scene reads the file anew.
/// Reading touches no GPU state; <paramref name="upload"/> and <paramref name="release"/> run on the caller's
/// thread (the window's).
/// </summary>
public sealed class PicturesAhead<TTexture> : IDisposable where TTexture : struct
{
    private sealed class Entry
    {
        public required string FullPath;
        public long Length;
        public DateTime Written;
        // Set by the reader, then read by the window's thread once Ready is seen.
        public DecodedPicture? Picture;
        public volatile bool Ready;
        public TTexture? Texture;
    }

    private readonly Func<DecodedPicture, TTexture> _upload;
    private readonly Action<TTexture> _release;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Entry[] _order;
    private readonly Task _reading;
    private int _next;

    private PicturesAhead(Entry[] order, Func<DecodedPicture, TTexture> upload, Action<TTexture> release)
    {
        _order = order;
        _upload = upload;
        _release = release;
        foreach (var e in order) _entries[e.FullPath] = e;
        _reading = order.Length == 0 ? Task.CompletedTask : ReadOnThreads(order);
    }

    /// <summary>
    /// A few readers of their own at a low priority, not the shared pool: the load's worker and the code compiled
    /// ahead on the pool come first, and the reads take what the machine has left.
    /// </summary>
    private static Task ReadOnThreads(Entry[] order)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int readers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        int next = -1, running = readers;
        for (int r = 0; r < readers; r++)
        {
            var thread = new Thread(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < order.Length; i = Interlocked.Increment(ref next)) Read(order[i]);
                if (Interlocked.Decrement(ref running) == 0) done.SetResult();
            })
            { IsBackground = true, Name = "pictures ahead", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
        return done.Task;
    }

    /// <summary>
    /// Starts reading every *.png under <paramref name="root"/> (but <paramref name="skip"/>, full paths already
    /// on the GPU) on workers; a folder that cannot be listed reads nothing.
    /// </summary>
    public static PicturesAhead<TTexture> Start(string root, IReadOnlySet<string> skip, Func<DecodedPicture, TTexture> upload, Action<TTexture> release)
    {
        string[] files;
        try { files = Directory.GetFiles(root, "*.png", SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { files = []; }
        Array.Sort(files, StringComparer.Ordinal);
        var order = new List<Entry>(files.Length);
        foreach (var file in files)
        {
            var full = Path.GetFullPath(file);
            if (!skip.Contains(full)) order.Add(new Entry { FullPath = full });
        }
        return new PicturesAhead<TTexture>(order.ToArray(), upload, release);
    }

    private static void Read(Entry e)
    {
        try
        {
            // The file's stamp before its read: a change during or after the read shows at the take.
            var info = new FileInfo(e.FullPath);
            e.Length = info.Length;
            e.Written = info.LastWriteTimeUtc;
            e.Picture = DecodedPicture.Read(e.FullPath);
        }
        catch (Exception) { e.Picture = null; }
        e.Ready = true;
    }

    /// <summary>True while the file at <paramref name="fullPath"/> is listed and its read has not ended: a take is to wait for it, not read it again.</summary>
    public bool Pending(string fullPath) => _entries.TryGetValue(fullPath, out var e) && !e.Ready;

    /// <summary>Ends when every file is read.</summary>
    public Task Reading => _reading;

    /// <summary>Files being read or kept.</summary>
    public int Count => _entries.Count;

    /// <summary>Kept pictures already uploaded.</summary>
    public int Uploaded
    {
        get
        {
            int n = 0;
            foreach (var e in _entries.Values)
                if (e.Texture != null) n++;
            return n;
        }
    }

    /// <summary>Uploads a read picture (the first in file order that is read); false when none is read and waiting (all up, or the rest still being read).</summary>
    public bool UploadNext()
    {
        // Reads end out of order: the first not yet up that is read goes next.
        while (_next < _order.Length && Done(_order[_next])) _next++;
        for (int i = _next; i < _order.Length; i++)
        {
            var e = _order[i];
            if (Done(e) || !e.Ready) continue;
            if (e.Picture == null) continue;
            e.Texture = _upload(e.Picture);
            e.Picture = null;
            return true;
        }
        return false;
    }

    /// <summary>Read and kept up, taken, or read as no picture: nothing left to upload.</summary>
    private bool Done(Entry e) => e.Texture != null || !_entries.ContainsKey(e.FullPath) || (e.Ready && e.Picture == null);

    /// <summary>Files read so far, for the trace.</summary>
    public int ReadCount
    {
        get
        {
            int n = 0;
            foreach (var e in _order)
                if (e.Ready) n++;
            return n;
        }
    }

    /// <summary>
    /// The picture of the file at <paramref name="fullPath"/>, as uploaded (<paramref name="texture"/>) or only read
    /// (<paramref name="picture"/>, to upload); false when it was never read, is still being read, did not read,
    /// or the file changed since. Either way the entry is gone: a second take of a file finds nothing.
    /// </summary>
    public bool TryTake(string fullPath, out TTexture? texture, out DecodedPicture? picture)
    {
        texture = null;
        picture = null;
        if (!_entries.TryGetValue(fullPath, out var e) || !e.Ready) return false;
        _entries.Remove(fullPath);
        if (!Fresh(e))
        {
            if (e.Texture is { } stale) _release(stale);
            return false;
        }
        if (e.Texture != null) texture = e.Texture;
        else if (e.Picture != null) picture = e.Picture;
        else return false;
        return true;
    }

    private static bool Fresh(Entry e)
    {
        try
        {
            var info = new FileInfo(e.FullPath);
            return info.Exists && info.Length == e.Length && info.LastWriteTimeUtc == e.Written;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Waits for the readers (they touch only their own entries) and frees every texture not taken.</summary>
    public void Dispose()
    {
        try { _reading.Wait(); }
        catch (AggregateException) { }
        foreach (var e in _entries.Values)
            if (e.Texture is { } t) _release(t);
        _entries.Clear();
    }
}
