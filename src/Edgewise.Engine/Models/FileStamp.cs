namespace Edgewise.Engine.Models;

/// <summary>A file's size and last write time: when either differs, what was read from it earlier is stale.</summary>
public readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
{
    /// <summary>The stamp of <paramref name="fullPath"/> as it is now; null when there is no such file.</summary>
    public static FileStamp? Of(string fullPath)
    {
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) return null;
            return new FileStamp(info.Length, info.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
