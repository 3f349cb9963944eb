using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Tweens;

/// <summary>
/// Tweens come from nodes made with the runtime: a burst of many path tweens at once on a fresh runtime (the
/// claim's icons) neither makes nodes nor grows a node's path in play.
/// </summary>
public sealed class TweenPoolTests : EngineTestBase
{
    [Theory]
    [InlineData(14)]
    [InlineData(100)]
    public void A_burst_of_path_tweens_on_a_fresh_runtime_allocates_nothing(int count)
    {
        Host.FrameTime = 0.05f;
        var objects = new SceneObject[count];
        for (int i = 0; i < count; i++) objects[i] = SceneObject.Create("Icon" + i);
        var path = new[] { new Vector3(100f, 50f, 0f), new Vector3(0f, 400f, 0f) };
        var system = Host.Runtime.TweenSystem;
        Host.Step();
        int pooled = system.PooledCount;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) objects[i].Transform.DoPath(path, 0.5f, 10).SetEase(Ease.InOutQuad);
        for (int frame = 0; frame < 12; frame++) Host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{count} path tweens allocated {allocated} bytes");
        Assert.All(objects, o => Assert.Equal(new Vector3(0f, 400f, 0f), o.Transform.Position)); // each flew its path to the end
        Assert.Equal(pooled, system.PooledCount); // every node came back
    }
}
