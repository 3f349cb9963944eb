using Edgewise.Engine.Models;

namespace Edgewise.Engine.Content;

public sealed partial class AssetDatabase
{
    // While content is read ahead (ReadingAhead), each asset loaded is kept with its file's stamp and with the
    // assets its own load asked for, until its first use.
    private bool _readingAhead;
    private Dictionary<string, (string FullPath, FileStamp Stamp)>? _readAhead;
    private readonly Dictionary<string, List<string>> _aheadParts = new(StringComparer.Ordinal);
    private readonly Stack<string> _aheadLoading = new();

    /// <summary>True while <see cref="ReadingAhead"/> runs: a loader may refuse to wait for a read still under way.</summary>
    internal bool ReadingAheadNow => _readingAhead;

    /// <summary>
    /// Runs <paramref name="read"/> as a read ahead of the content's first use. What it loads stays out of <see
    /// cref="Loaded"/> until a load asks for it; then it is served only while its file, and the files of the
    /// assets its own load asked for (a settings file's pictures, a mesh's model), have the size and write time
    /// they had when read: if one changed, everything read ahead and not used yet is read anew.
    /// </summary>
    internal void ReadingAhead(Action read)
    {
        _readingAhead = true;
        try { read(); }
        finally
        {
            _readingAhead = false;
            _aheadLoading.Clear();
        }
    }

    /// <summary>Assets read ahead whose first use has not come yet.</summary>
    public int ReadAheadCount => _readAhead?.Count ?? 0;

    /// <summary>A load asks for <paramref name="key"/>: while reading ahead, it is noted as a part of the asset being loaded; else its first use.</summary>
    private void AheadAsked(string key)
    {
        if (_readingAhead)
        {
            if (_aheadLoading.TryPeek(out var whole))
            {
                if (!_aheadParts.TryGetValue(whole, out var parts)) _aheadParts[whole] = parts = new List<string>();
                parts.Add(key);
            }
            return;
        }
        if (!_readAhead!.ContainsKey(key)) return;
        // The asset and every part read ahead with it, still waiting for their first use.
        var taken = new List<string>();
        var pending = new Stack<string>();
        pending.Push(key);
        while (pending.TryPop(out var k))
        {
            if (taken.Contains(k) || !_readAhead.ContainsKey(k)) continue;
            taken.Add(k);
            if (_aheadParts.TryGetValue(k, out var parts))
                foreach (var p in parts) pending.Push(p);
        }
        foreach (var k in taken)
        {
            if (FileStamp.Of(_readAhead[k].FullPath) == _readAhead[k].Stamp) continue;
            // A file changed since it was read ahead: nothing read ahead and not used yet is served, as one of
            // them may hold what was read from it.
            foreach (var stale in _readAhead.Keys) _cache.Remove(stale);
            _readAhead.Clear();
            _aheadParts.Clear();
            return;
        }
        foreach (var k in taken)
        {
            _readAhead.Remove(k);
            _aheadParts.Remove(k);
        }
    }
}
