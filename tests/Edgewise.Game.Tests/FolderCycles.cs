namespace Edgewise.Game.Tests;

/// <summary>Finds a circle in a graph of folder uses, for the layering tests.</summary>
public static class FolderCycles
{
    /// <summary>
    /// The first circle met in a depth-first walk that visits folders and their uses in name order, written
    /// from the folder where it closes round back to it; null when the uses lean one way.
    /// </summary>
    public static List<string>? Find(IEnumerable<(string From, string To)> uses)
    {
        var next = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (from, to) in uses)
        {
            if (!next.TryGetValue(from, out var set)) next[from] = set = new SortedSet<string>(StringComparer.Ordinal);
            set.Add(to);
            if (!next.ContainsKey(to)) next[to] = new SortedSet<string>(StringComparer.Ordinal);
        }
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (var start in next.Keys)
        {
            var found = Walk(start, next, done, path);
            if (found != null) return found;
        }
        return null;
    }

    private static List<string>? Walk(string folder, SortedDictionary<string, SortedSet<string>> next, HashSet<string> done, List<string> path)
    {
        if (done.Contains(folder)) return null;
        int at = path.IndexOf(folder);
        if (at >= 0) return path.Skip(at).Append(folder).ToList();
        path.Add(folder);
        foreach (var used in next[folder])
        {
            var found = Walk(used, next, done, path);
            if (found != null) return found;
        }
        path.RemoveAt(path.Count - 1);
        done.Add(folder);
        return null;
    }
}
