using System.Runtime.InteropServices;

namespace Edgewise.Game.Progress;

/// <summary>
/// Flushes a folder's entries to the disk. A rename is only durable once the folder holding it is flushed, so
/// without this a power cut right after a store could bring back the file from before it. Where the platform
/// has no such call (Windows flushes renames itself) this does nothing, and a failure only costs durability.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;
    private const int DirectoryOnly = 0x10000; // O_DIRECTORY on Linux

    public static void Flush(string folder) => Flush(NativeStore.Name(folder));

    /// <summary>Flushes the folder named by zero-terminated UTF-8 <paramref name="folder"/>.</summary>
    public static void Flush(byte[] folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = Open(folder, ReadOnly | DirectoryOnly);
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Makes each system call once ahead of the first flush (see <see cref="NativeStore.Bind"/>): with an empty name or no handle, so each fails and touches nothing.</summary>
    public static void Bind()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Close(Open([0], ReadOnly | DirectoryOnly));
            FSync(-1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
