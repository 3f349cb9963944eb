namespace Edgewise.Game.Progress;

/// <summary>
/// The one way the game replaces a file of its own: write a temporary file beside it, flush it to the disk, swap
/// it in (keeping the previous file as the backup) and flush the folder entry. A process killed at any moment
/// leaves the old file or the new one, never half of one.
/// </summary>
internal static class AtomicFile
{
    internal const string TempSuffix = ".tmp";
    internal const string BackupSuffix = ".bak";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; throws an I/O error and leaves the old file when it cannot.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + TempSuffix;
        try
        {
            // Whatever lies under the temporary name (a leftover, or a link planted to point elsewhere) goes
            // first, and CreateNew then makes a fresh regular file or fails: the write never leaves the folder.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(temp, path, path + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(temp, path);
            FolderSync.Flush(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (!Directory.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
