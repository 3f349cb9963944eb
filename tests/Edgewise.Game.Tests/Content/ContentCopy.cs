namespace Edgewise.Game.Tests.Content;

/// <summary>A throwaway copy of the game's own content/, to break one file at a time.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), "edgewise-content-copy-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Folder, "content");
        var source = RepoContent();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Holds <see cref="Root"/> and room beside it for files that are not content.</summary>
    public string Folder { get; }

    public string Root { get; }

    public string PathOf(string file) => Path.Combine(Root, file);

    public string Read(string file) => File.ReadAllText(PathOf(file));

    public void Write(string file, string text) => File.WriteAllText(PathOf(file), text);

    /// <summary>Replaces the first <paramref name="what"/> in <paramref name="file"/>, which must hold it.</summary>
    public void Replace(string file, string what, string with)
    {
        var text = Read(file);
        int at = text.IndexOf(what, StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"{file} holds no {what}");
        Write(file, text[..at] + with + text[(at + what.Length)..]);
    }

    /// <summary>Puts a byte that starts no UTF-8 character right after the first <paramref name="after"/>.</summary>
    public void BreakUtf8(string file, string after)
    {
        var bytes = File.ReadAllBytes(PathOf(file));
        var marker = System.Text.Encoding.UTF8.GetBytes(after);
        int at = bytes.AsSpan().IndexOf(marker) + marker.Length;
        File.WriteAllBytes(PathOf(file), [.. bytes[..at], 0xFF, .. bytes[at..]]);
    }

    public static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
