using System.Runtime.InteropServices;
using System.Text;

namespace Edgewise.Game.Progress;

/// <summary>
/// The store's steps made straight through the C library on Linux, with the names already encoded: the framework's
/// file calls make a stream, a handle and full path strings on every store, and the coins of a money zone store at
/// every cut. Does what the framework's CreateNew write, flush, Replace (the old file kept as the backup by a hard
/// link) and Move do there. Any step that fails returns false, leaving the old file as it was (or the new one swapped
/// in), and the caller does the whole store again the framework's way, which reports its faults as ever.
/// </summary>
internal static class NativeStore
{
    private const int WriteOnly = 0x1, Create = 0x40, Exclusive = 0x80, CloseOnExec = 0x80000;
    private const int NoEntry = 2, Interrupted = 4;
    private const int NewFileMode = 0x1B6; // rw-rw-rw-, less the process's umask, as the framework makes files

    /// <summary>A zero-terminated UTF-8 name for the calls below.</summary>
    public static byte[] Name(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/> by way of <paramref name="temp"/>; false when a step failed.</summary>
    public static bool TryWrite(byte[] path, byte[] temp, byte[] backup, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // A leftover or a planted link under the temporary name goes first; the exclusive create then makes a
            // fresh regular file or fails.
            if (Unlink(temp) != 0 && Marshal.GetLastPInvokeError() != NoEntry) return false;
            int fd = Open(temp, WriteOnly | Create | Exclusive | CloseOnExec, NewFileMode);
            if (fd < 0) return false;
            bool written = WriteAll(fd, bytes) && FSync(fd) == 0;
            if (Close(fd) != 0 || !written) return false;
            if (Access(path, 0) == 0)
            {
                if (Unlink(backup) != 0 && Marshal.GetLastPInvokeError() != NoEntry) return false;
                if (Link(path, backup) != 0) return false;
            }
            return Rename(temp, path) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes each system call once, ahead of the first store: the runtime's first call of one allocates, and a
    /// store over an existing file (the backup's link) first happens in play. Each is given an empty name or no
    /// handle, so each fails at once and touches nothing.
    /// </summary>
    public static void Bind()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            byte[] none = [0];
            byte nothing = 0;
            Unlink(none);
            Link(none, none);
            Rename(none, none);
            Access(none, 0);
            Close(Open(none, WriteOnly, NewFileMode));
            Write(-1, ref nothing, 0);
            FSync(-1);
            Close(-1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static bool WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        int done = 0;
        while (done < bytes.Length)
        {
            nint n = Write(fd, ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
            if (n < 0)
            {
                if (Marshal.GetLastPInvokeError() == Interrupted) continue;
                return false;
            }
            if (n == 0) return false;
            done += (int)n;
        }
        return true;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, ref byte buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static extern int Unlink(byte[] path);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(byte[] from, byte[] to);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int Rename(byte[] from, byte[] to);

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    private static extern int Access(byte[] path, int mode);
}
