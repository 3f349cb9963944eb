using System.Numerics;
using Edgewise.Engine.Interface;
using Xunit;
using static Edgewise.Engine.Tests.Interface.InterfaceBuilder;

namespace Edgewise.Engine.Tests.Interface;

public sealed class InterfaceAllocationTests : EngineTestBase
{
    [Fact]
    public void Steady_frames_with_layout_animation_and_a_drag_allocate_nothing()
    {
        Host.LoadSceneFile("scenes/interface.scene.json");
        var canvas = Host.Get<Canvas>("Canvas");
        for (int i = 0; i < 40; i++)
        {
            var box = Box(canvas, "Cell" + i, new Vector2(100 + 20 * i, 600), new Vector2(80, 80));
            box.SceneObject.AddComponent<FollowFinger>();
        }
        var system = Host.Runtime.InterfaceSystem;
        var start = Host.ScreenCenterOf("Canvas/Cell3");
        Host.PointerDown(start);
        Host.Step(30); // warm up: lists grow, the clip loops, the drag begins
        for (int i = 0; i < 30; i++)
        {
            Host.PointerMove(start + new Vector2(i * 3, -i));
            Host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            Host.Runtime.Input.PointerMove(start + new Vector2(90 + i, -30));
            system.BeginFrame();
            system.FrameStep(1f / 60f);
            system.LateFrameStep(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(system.PointerData.IsDragging);
        Assert.Equal(0, allocated);
    }
}
