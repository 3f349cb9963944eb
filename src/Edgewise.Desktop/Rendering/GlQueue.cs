using System.Runtime.InteropServices;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// glFlush and glFinish from the system's GL library, which raylib does not offer. A software rasteriser
/// (llvmpipe under Xvfb) only starts drawing queued work when it is flushed, so handing the solid scene over
/// early lets it draw on its threads while this one prepares the rest of the frame. Both calls do nothing
/// when the library or the entry point is not found.
/// </summary>
public sealed unsafe class GlQueue
{
    private static readonly string[] Libraries =
    {
        "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    };

    private readonly delegate* unmanaged<void> _flush;
    private readonly delegate* unmanaged<void> _finish;

    public GlQueue()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) _flush = (delegate* unmanaged<void>)flush;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var finish)) _finish = (delegate* unmanaged<void>)finish;
            if (_flush != null) return;
        }
    }

    public bool IsAvailable => _flush != null;

    /// <summary>Sends raylib's pending batch and everything queued to the driver, without waiting for it.</summary>
    public void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (_flush != null) _flush();
    }

    /// <summary>Sends everything queued and waits until it is drawn.</summary>
    public void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (_finish != null) _finish();
    }
}
