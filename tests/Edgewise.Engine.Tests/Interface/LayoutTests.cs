/*
 * Checks where interface elements land on the screen, by building a canvas in code, stepping the
 * host so that layout runs, and comparing screen rectangles or transform positions with worked-out
 * numbers. The canvas has a 1080 x 1920 reference size; its scale turns reference pixels into
 * screen pixels, with y growing upwards. Most tests set the window size first, then build, then
 * call Host.Step, because a change to a field shows in the layout after the next step. Elements
 * come from the Rect and Box builders, which take their place and size in reference pixels.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Xunit;
using static Edgewise.Engine.Tests.Interface.InterfaceBuilder;

namespace Edgewise.Engine.Tests.Interface;

public sealed class LayoutTests : EngineTestBase
{
    /// <summary>
    /// The centre of a parent when given as an anchor, and the element's own centre when given as a
    /// pivot.
    /// </summary>
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>
    /// Makes one of three named shapes, so that the theory rows below can stay plain data. The
    /// arguments after the name are lower anchor, upper anchor, pivot, size delta and anchored
    /// position. With the anchors apart, the size delta is added to the anchored span: -40 on a
    /// stretched element leaves 20 pixels free on both sides. An unknown name throws.
    /// </summary>
    private static RectTransform Build(Canvas canvas, string shape) => shape switch
    {
        // Pinned to the upper right corner, 20 reference pixels in.
        "corner" => Rect(canvas, "Corner", Vector2.One, Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-20, -20)),
        // Stretched over the canvas with a 20 pixel margin.
        "stretch" => Rect(canvas, "Stretch", Vector2.Zero, Vector2.One, Half, new Vector2(-40, -40), Vector2.Zero),
        // A bar along the bottom, 30 pixels up, stretched across.
        "bottom" => Rect(canvas, "Bottom", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(0, 30)),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Expected values are screen pixels from the lower left corner. For "corner" at scale 0.5: x =
    /// 540 - 20 * 0.5 - 200 * 0.5 = 430 and y = 960 - 10 - 50 = 900. At 1080 x 1600 the scale is
    /// 1600 / 1920 = 5/6, so x = 1080 - 16.67 - 166.67 = 896.67.
    /// </summary>
    [Theory]
    // 540 x 960: scale 0.5, the canvas is exactly the 1080 x 1920 reference.
    [InlineData(540, 960, "corner", 430, 900, 100, 50)]
    [InlineData(540, 960, "stretch", 10, 10, 520, 940)]
    [InlineData(540, 960, "bottom", 0, 15, 540, 75)]
    // 1080 x 1600: the height limits the scale to 5/6; the canvas is 1296 reference pixels wide.
    [InlineData(1080, 1600, "corner", 896.6667f, 1500, 166.6667f, 83.3333f)]
    [InlineData(1080, 1600, "stretch", 16.6667f, 16.6667f, 1046.6667f, 1566.6667f)]
    [InlineData(1080, 1600, "bottom", 0, 25, 1080, 125)]
    public void Anchors_pivots_and_scaling_place_elements_on_the_screen(int width, int height, string shape, float x, float y, float w, float h)
    {
        Screen.SetSize(width, height);
        var canvas = Canvas();
        var rect = Build(canvas, shape);
        Host.Step();

        var r = rect.ScreenRect;
        // Compared to two decimals, since sizes at scale 5/6 are not whole and the expected values
        // are rounded.
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
    }

    [Fact]
    public void A_resize_re_lays_out_the_canvas_and_keeps_anchored_offsets()
    {
        Screen.SetSize(540, 960);
        var canvas = Canvas();
        var corner = Build(canvas, "corner");
        Host.Step();
        Assert.Equal(0.5f, canvas.Scale);

        Screen.SetSize(1080, 1920);
        Host.Step();
        Assert.Equal(1f, canvas.Scale);
        // At scale 1 the corner element sits at 1080 - 20 - 200 = 860 and 1920 - 20 - 100 = 1800.
        // The stored offset must stay at -20, as a resize may change the result of the layout but
        // not its input.
        Assert.Equal(new Rect(860, 1800, 200, 100), corner.ScreenRect);
        Assert.Equal(new Vector2(-20, -20), corner.AnchoredPosition);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_from_its_pivot()
    {
        var canvas = Canvas();
        // The panel's pivot is its lower left corner and its anchor the canvas centre, so it
        // starts at (540, 960) and grows right and up.
        var panel = Rect(canvas, "Panel", Half, Half, Vector2.Zero, new Vector2(400, 400), Vector2.Zero);
        // The child hangs by its lower right corner, 10 right of the panel's centre: 540 + 200 +
        // 10 - 100 = 650, and y = 960 + 200 = 1160.
        var child = Rect(panel, "Child", Half, Half, new Vector2(1, 0), new Vector2(100, 50), new Vector2(10, 0));
        var fill = Rect(panel, "Fill", Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero);
        Host.Step();

        Assert.Equal(new Rect(540, 960, 400, 400), panel.ScreenRect);
        Assert.Equal(new Rect(650, 1160, 100, 50), child.ScreenRect);
        Assert.Equal(panel.ScreenRect, fill.ScreenRect);

        // Halving the panel moves its centre to (640, 1060). The child follows to 640 + 10 - 100 =
        // 550 without a change of its own, and the stretched one shrinks with the panel.
        panel.sizeDelta = new Vector2(200, 200);
        Host.Step();
        Assert.Equal(new Rect(550, 1060, 100, 50), child.ScreenRect);
        Assert.Equal(new Rect(540, 960, 200, 200), fill.ScreenRect);
    }

    [Fact]
    public void Moving_the_object_is_read_back_as_its_anchored_position()
    {
        Screen.SetSize(540, 960);
        var canvas = Canvas();
        var box = Box(canvas, "Box", new Vector2(300, 400), new Vector2(100, 100)).RectTransform;
        Host.Step();
        Assert.Equal(new Vector3(150, 200, 0), box.Transform.Position);

        // 30 screen pixels at scale 0.5 are 60 reference pixels.
        box.Transform.Position += new Vector3(30, -10, 0);
        Host.Step();
        // The transform went from (150, 200) to (180, 190) on the screen; divided by the scale of
        // 0.5 that is (360, 380). The step must take over the moved transform rather than put the
        // element back at its old anchored position.
        Assert.Equal(new Vector2(360, 380), box.AnchoredPosition);
        Assert.Equal(new Vector3(180, 190, 0), box.Transform.Position);

        // The field written by code wins over the old transform position.
        box.anchoredPosition = new Vector2(100, 100);
        Host.Step();
        Assert.Equal(new Vector3(50, 50, 0), box.Transform.Position);
    }

    [Fact]
    public void Objects_placed_by_code_keep_their_place_through_the_first_layout_and_re_parenting()
    {
        Screen.SetSize(540, 960);
        var canvas = Canvas();
        var panel = Rect(canvas, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 600), new Vector2(200, 200));

        // The way a pool hands out an icon: placed first, woken and laid out after.
        var icon = Engine.Scenes.SceneObject.Create("Icon", canvas.Transform);
        // Inactive while the component is added and the position set, so the first layout comes
        // after both and has to accept the given place instead of overwriting it.
        icon.SetActive(false);
        icon.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 80);
        icon.Transform.Position = new Vector3(300, 400, 0);
        icon.SetActive(true);
        Host.Step();
        Assert.Equal(new Vector3(300, 400, 0), icon.Transform.Position);

        // The new parent has another origin, so keeping the world position means that the anchored
        // position must be worked out anew.
        icon.Transform.SetParent(panel.Transform, keepWorld: true);
        Host.Step();
        Assert.Equal(300f, icon.Transform.Position.X, 3);
        Assert.Equal(400f, icon.Transform.Position.Y, 3);
        // In the panel's units (reference pixels) from its centre anchor: (600, 800) - (200, 200) - (300, 300).
        var anchored = icon.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Equal(100f, anchored.X, 3);
        Assert.Equal(300f, anchored.Y, 3);
    }

    [Fact]
    public void Loaded_elements_are_in_place_before_anything_starts()
    {
        Host.LoadSceneFile("scenes/interface.scene.json");
        // Not a single frame yet: components that read their place when they start see the laid-out one.
        Assert.Equal(new Vector3(540, 120, 0), Host.Find("Canvas/Restart").Transform.Position);
    }

    [Fact]
    public void Layout_is_cached_until_something_changes()
    {
        var canvas = Canvas();
        var box = Box(canvas, "Box", new Vector2(300, 400), new Vector2(100, 100)).RectTransform;
        Host.Step();
        // The two counters tell apart a layout that was recomputed from a transform that was
        // written. Idle frames must raise neither of them.
        int layout = box.LayoutVersion;
        int moved = box.Transform.Version;

        Host.Step(3);
        Assert.Equal(layout, box.LayoutVersion);
        Assert.Equal(moved, box.Transform.Version);

        box.sizeDelta = new Vector2(120, 100);
        Host.Step();
        Assert.NotEqual(layout, box.LayoutVersion);
        // Box places by the centre, so the new width spreads to both sides: 300 - 60 = 240, while
        // y stays at 400 - 50 = 350.
        Assert.Equal(new Rect(240, 350, 120, 100), box.ScreenRect);
    }

    [Fact]
    public void Rotated_and_scaled_elements_hit_test_in_their_own_frame()
    {
        var canvas = Canvas();
        var bar = Box(canvas, "Bar", new Vector2(540, 960), new Vector2(200, 20)).RectTransform;
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Host.Step();

        // Turned by 90 degrees, the 200 x 20 bar covers x 530 to 550 and y 860 to 1060. The first
        // point lies inside that; the second would be inside the unturned bar only.
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 1040)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(620, 960)));
        Assert.Equal(90f, bar.ScreenRotation, 3);

        bar.Transform.LocalEulerAngles = Vector3.Zero;
        bar.Transform.LocalScale = new Vector3(2, 1, 1);
        // No step runs after the change, so the hit test has to read the current transform.
        // Doubled in width, the bar reaches 200 to either side of x = 540, and 730 is 190 away.
        Assert.True(bar.ContainsScreenPoint(new Vector2(730, 960)));
        Assert.Equal(new Vector2(400, 20), bar.ScreenSize);
    }

    [Fact]
    public void The_safe_area_is_the_window_until_set_and_anchors_can_span_it_exactly()
    {
        Screen.SetSize(1080, 2340);
        Assert.Equal(new Rect(0, 0, 1080, 2340), Screen.SafeArea);

        var safe = new Rect(0, 102, 1080, 2178);
        Screen.SetSafeArea(safe);
        Assert.Equal(safe, Screen.SafeArea);

        var canvas = Canvas();
        var area = Rect(canvas, "Safe", Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero);
        // Anchors are fractions of the canvas, so dividing window pixels by the window size fits
        // the area at whatever scale the canvas has. With no size delta nothing is added to that
        // span, which here runs from y = 102 to 2280.
        area.anchorMin = new Vector2(safe.x / Screen.Width, safe.y / Screen.Height);
        area.anchorMax = new Vector2(safe.XMax / Screen.Width, safe.YMax / Screen.Height);
        Host.Step();
        var r = area.ScreenRect;
        Assert.Equal(safe.y, r.y, 2);
        Assert.Equal(safe.height, r.height, 2);
        Assert.Equal(safe.width, r.width, 2);

        Screen.ResetSafeArea();
        Assert.Equal(new Rect(0, 0, 1080, 2340), Screen.SafeArea);
    }

    [Fact]
    public void Window_and_interface_points_mirror_on_the_vertical_axis()
    {
        Screen.SetSize(540, 960);
        // Window y counts down from the top: 960 - 60 = 900. The same subtraction leads back, and
        // x is left alone.
        Assert.Equal(new Vector2(100, 900), Screen.FromWindow(new Vector2(100, 60)));
        Assert.Equal(new Vector2(100, 60), Screen.ToWindow(new Vector2(100, 900)));

        var canvas = Canvas();
        Box(canvas, "Box", new Vector2(200, 1800), new Vector2(100, 100));
        // Asked without a step after building. The centre is (100, 900) on the screen at scale
        // 0.5, which is (100, 60) in the window.
        Assert.Equal(new Vector2(100, 60), Host.ScreenCenterOf("Canvas/Box"));
    }

    [Fact]
    public void The_laid_out_centre_a_host_reads_every_frame_matches_the_tap_point_and_is_null_off_a_canvas()
    {
        Screen.SetSize(540, 960);
        var canvas = Canvas();
        var box = Box(canvas, "Box", new Vector2(200, 1800), new Vector2(100, 100));
        Host.Step();
        Assert.Equal(Host.ScreenCenterOf("Canvas/Box"), ScreenPoints.LaidOutCenterOf(box.SceneObject));

        // An object without a RectTransform and one whose RectTransform has no canvas above it
        // both give null rather than a made-up point.
        var loose = Edgewise.Engine.Scenes.SceneObject.Create("Loose");
        Assert.Null(ScreenPoints.LaidOutCenterOf(loose));
        loose.AddComponent<RectTransform>();
        Assert.Null(ScreenPoints.LaidOutCenterOf(loose));
    }
}
