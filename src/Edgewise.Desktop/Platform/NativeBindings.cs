using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Binds raylib's entry points ahead of their first call. The runtime binds a native function at its first
/// call, and binding allocates: a function first called in play (the first mesh freed, a picture first
/// updated, a particle's first dot) would allocate in that frame. A background thread binds them all once the
/// first level is up, where it competes with neither the first frame nor the first load.
/// </summary>
public static class NativeBindings
{
    private static readonly Type[] Bound = [typeof(Raylib), typeof(Rlgl)];

    /// <summary>Starts binding on a background thread of low priority; the thread is returned for tests to wait on.</summary>
    public static Thread BindAhead()
    {
        var thread = new Thread(() => BindAll()) { IsBackground = true, Name = "native bindings", Priority = ThreadPriority.Lowest };
        thread.Start();
        return thread;
    }

    /// <summary>Binds every native function of raylib's classes; returns how many were bound.</summary>
    public static int BindAll()
    {
        int bound = 0;
        foreach (var type in Bound)
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                    bound++;
                }
                // The library on this machine may lack a function the bindings declare; it is never called then.
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException or BadImageFormatException)
                {
                }
            }
        }
        return bound;
    }
}
