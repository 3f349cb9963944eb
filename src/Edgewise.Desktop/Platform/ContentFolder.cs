namespace Edgewise.Desktop.Platform;

/// <summary>
/// Finds the content folder: --content, else the nearest <c>content/</c> holding build.json found by walking up
/// from the program's folder and then from the working directory (the repo's content/ under <c>dotnet run</c>).
/// </summary>
public static class ContentFolder
{
    public const string BuildFile = "build.json";

    /// <summary>The content folder's full path, or null with <paramref name="error"/> saying where it looked.</summary>
    public static string? Resolve(string? contentOption, IReadOnlyList<string> searchStarts, out string error)
    {
        error = "";
        if (!string.IsNullOrWhiteSpace(contentOption))
        {
            var full = Path.GetFullPath(contentOption);
            if (!Directory.Exists(full)) { error = $"content folder \"{full}\" does not exist"; return null; }
            if (!File.Exists(Path.Combine(full, BuildFile))) { error = $"content folder \"{full}\" has no {BuildFile}"; return null; }
            return full;
        }
        foreach (var start in searchStarts)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, BuildFile))) return candidate;
            }
        }
        error = $"no content/{BuildFile} found above {string.Join(" or ", searchStarts)}; pass --content DIR";
        return null;
    }
}
