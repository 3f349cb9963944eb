using Edgewise.Engine.Services;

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

    // The names beside each file written, kept by file: the coins of a money zone store the same file at every
    // cut, and a store between two others of another file (the player's id) must not build them again in play.
    private static readonly Dictionary<string, Names> KeptNames = new(StringComparer.Ordinal);

    private sealed class Names
    {
        public readonly string Temp, Backup;
        public readonly byte[] Path, TempName, BackupName, Folder;

        public Names(string path)
        {
            Temp = path + TempSuffix;
            Backup = path + BackupSuffix;
            Path = NativeStore.Name(path);
            TempName = NativeStore.Name(Temp);
            BackupName = NativeStore.Name(Backup);
            Folder = NativeStore.Name(System.IO.Path.GetDirectoryName(path)!);
        }
    }

    /// <summary>
    /// Makes the names a store of <paramref name="path"/> uses and binds the system calls it makes (the runtime
    /// binds one at its first call, which allocates), so the first store in play, or the first over an existing
    /// file, makes nothing.
    /// </summary>
    public static void Prepare(string path)
    {
        NamesOf(path);
        NativeStore.Bind();
        FolderSync.Bind();
    }

    private static Names NamesOf(string path)
    {
        if (!KeptNames.TryGetValue(path, out var names))
        {
            names = new Names(path);
            KeptNames.Add(path, names);
        }
        return names;
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; throws an I/O error and leaves the old file when it cannot.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var names = NamesOf(path);
        if (NativeStore.TryWrite(names.Path, names.TempName, names.BackupName, bytes))
        {
            FolderSync.Flush(names.Folder);
            return;
        }
        var temp = names.Temp;
        try
        {
            // Whatever lies under the temporary name (a leftover, or a link planted to point elsewhere) goes
            // first, and CreateNew then makes a fresh regular file or fails: the write never leaves the folder.
            File.Delete(temp);
            // Unbuffered: the bytes go out in one write anyway, and a buffered stream makes a new 4 KB buffer each time.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(temp, path, names.Backup, ignoreMetadataErrors: true);
            else File.Move(temp, path);
            FolderSync.Flush(names.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (!Directory.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    [StaticReset]
    internal static void ResetStatic() => KeptNames.Clear();
}
