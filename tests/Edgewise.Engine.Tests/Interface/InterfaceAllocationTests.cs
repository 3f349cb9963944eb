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

    // A panel of many elements hidden when the scene starts (a result screen, a pooled burst of icons) shows up in
    // play: the canvas made room for it with its first walk, so laying it out builds nothing.
    [Theory]
    [InlineData(20)]
    [InlineData(300)]
    public void A_hidden_panel_of_many_elements_shown_in_play_is_laid_out_without_allocating(int elements)
    {
        Host.LoadSceneFile("scenes/interface.scene.json");
        // A canvas of its own, built whole before its first frame, as a level's canvas is when the level loads.
        var canvas = Canvas("Screen");
        var panel = Rect(canvas, "Panel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < elements; i++)
        {
            var box = Box(panel, "Icon" + i, new Vector2(10 + i, 300), new Vector2(40, 40));
            box.SceneObject.AddComponent<CanvasGroup>();
        }
        panel.SceneObject.SetActive(false);
        Host.Step(3);
        var system = Host.Runtime.InterfaceSystem;
        int before = canvas.Graphics.Count;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Switching on is the objects' own business (their components wake); the layout that follows is measured.
        panel.SceneObject.SetActive(true);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            system.BeginFrame();
            system.FrameStep(1f / 60f);
            system.LateFrameStep(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(before + elements, canvas.Graphics.Count); // the panel is laid out and drawn
        Assert.True(allocated == 0, $"showing {elements} elements allocated {allocated} bytes");
    }
}
