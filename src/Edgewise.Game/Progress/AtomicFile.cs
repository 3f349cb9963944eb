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

    // The names beside the last file written: the coins of a money zone store the same file at every cut, and
    // each store would otherwise build the same three strings again.
    private static string? _path;
    private static string _temp = "";
    private static string _backup = "";
    private static string _folder = "";
    private static byte[] _pathName = [], _tempName = [], _backupName = [], _folderName = [];

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; throws an I/O error and leaves the old file when it cannot.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        if (!string.Equals(path, _path, StringComparison.Ordinal))
        {
            _temp = path + TempSuffix;
            _backup = path + BackupSuffix;
            _folder = Path.GetDirectoryName(path)!;
            _pathName = NativeStore.Name(path);
            _tempName = NativeStore.Name(_temp);
            _backupName = NativeStore.Name(_backup);
            _folderName = NativeStore.Name(_folder);
            _path = path;
        }
        if (NativeStore.TryWrite(_pathName, _tempName, _backupName, bytes))
        {
            FolderSync.Flush(_folderName);
            return;
        }
        var temp = _temp;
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
            if (File.Exists(path)) File.Replace(temp, path, _backup, ignoreMetadataErrors: true);
            else File.Move(temp, path);
            FolderSync.Flush(_folderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (!Directory.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    [StaticReset]
    internal static void ResetStatic()
    {
        _path = null;
        _temp = _backup = _folder = "";
        _pathName = _tempName = _backupName = _folderName = [];
    }
}
