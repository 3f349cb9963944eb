using System.Globalization;
using System.Text;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// One program per data folder: an exclusive lock on "edgewise.lock" held for the program's life. The lock is
/// the operating system's (flock on Linux), so it goes with the process however it ends; a file left by a
/// killed program never blocks the next start. A folder where the lock file cannot be made at all (read-only)
/// is not a second instance: the program runs without the lock and says so.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "edgewise.lock";

    // EWOULDBLOCK / EAGAIN, as .NET reports a lock another process holds.
    private const int LockHeldCode = 11;

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream? stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>True while this program holds the lock; false when the file could not be made.</summary>
    public bool Held => _stream != null;

    /// <summary>
    /// Takes the folder's lock. Returns null when another program holds it. When the lock file cannot be
    /// made, returns a lock that is not <see cref="Held"/>, with <paramref name="problem"/> saying why.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string problem)
    {
        problem = "";
        var path = System.IO.Path.Combine(dataFolder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return new DataFolderLock(path, null);
        }
        try
        {
            // Who holds it, for a person looking at the folder; a full disk only loses this note.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(path, stream);
    }

    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult == LockHeldCode || (OperatingSystem.IsWindows() && (e.HResult & 0xFFFF) == 32);

    public void Dispose()
    {
        var s = _stream;
        _stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (IOException) { }
    }
}
