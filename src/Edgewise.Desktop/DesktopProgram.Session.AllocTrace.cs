using System;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    private sealed partial class Session
    {
        // EDGEWISE_ALLOC_TRACE=1: every play frame that allocated on the window's thread, printed on stderr at the
        // end. The entries are kept in room made up front, so keeping them allocates nothing itself.
        private readonly AllocEntry[]? _allocTrace =
            Environment.GetEnvironmentVariable("EDGEWISE_ALLOC_TRACE") == "1" ? new AllocEntry[1024] : null;
        private int _allocTraced;

        private struct AllocEntry
        {
            public int Frame;
            public int SinceLoad;
            public long Bytes;
            public long RenderBytes;
            public string Scene;
        }

        private void TraceAlloc(int frame, string scene, long bytes)
        {
            if (_allocTrace == null || bytes <= 0 || _allocTraced >= _allocTrace.Length) return;
            _allocTrace[_allocTraced++] = new AllocEntry
            {
                Frame = frame, SinceLoad = _framesSinceLoad, Bytes = bytes, RenderBytes = _renderBytes, Scene = scene,
            };
        }

        private void PrintAllocTrace()
        {
            if (_allocTrace == null) return;
            for (int i = 0; i < _allocTraced; i++)
            {
                var e = _allocTrace[i];
                Console.Error.WriteLine($"alloc: frame {e.Frame} ({e.Scene}, {e.SinceLoad} since load): {e.Bytes} B, render {e.RenderBytes} B");
            }
            Console.Error.WriteLine($"alloc: {_allocTraced} play frames allocated");
        }
    }
}
