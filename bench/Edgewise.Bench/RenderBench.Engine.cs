using Edgewise.Desktop.Loop;

namespace Edgewise.Bench;

internal static partial class RenderBench
{
    private static (FrameStats Stats, double BytesPerFrame) RunEngine()
    {
        throw new NotImplementedException("the engine half waits for the render data layer");
    }
}
