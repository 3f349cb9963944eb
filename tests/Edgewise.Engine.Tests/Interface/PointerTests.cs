/*
 * Sends pointer presses, moves and releases through the host and checks which elements hear of
 * them and in what order. Host calls take window points, with y down, while raycasts and event
 * data use interface points, with y up; Window converts from the second to the first. Listeners
 * write "name:event" lines into one shared log, and the order of those lines is what many tests
 * compare. Elements are stepped once after building, so that they are laid out before the first
 * press.
 */
using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Xunit;
using static Edgewise.Engine.Tests.Interface.InterfaceBuilder;

namespace Edgewise.Engine.Tests.Interface;

public sealed class PointerTests : EngineTestBase
{
    /// <summary>
    /// Shared by the listeners of one test, so the order between different elements shows too.
    /// xUnit makes a new instance of the class for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Adds a listener of the given type to the image's object and hands it the shared log. A type
    /// other than PointerLog or TapLog is added just the same but gets no log.
    /// </summary>
    private T Listen<T>(Image image) where T : Engine.Scenes.Component, new()
    {
        var c = image.SceneObject.AddComponent<T>();
        if (c is PointerLog p) p.log = _log;
        if (c is TapLog t) t.log = _log;
        return c;
    }

    /// <summary>
    /// The threshold is 10 reference pixels. At scale 0.5 a move of 4 screen pixels is 8 of them
    /// and still clicks, while 8 screen pixels are 16 and drag.
    /// </summary>
    [Theory]
    // A move within the threshold still clicks; past it the press drags and gives no click.
    [InlineData(1080, 1920, 9f, false)]
    [InlineData(1080, 1920, 12f, true)]
    [InlineData(1080, 1920, 300f, true)]
    // The threshold is in reference pixels: at scale 0.5 it is 5 screen pixels.
    [InlineData(540, 960, 4f, false)]
    [InlineData(540, 960, 8f, true)]
    public void A_press_clicks_unless_it_moved_past_the_drag_threshold(int width, int height, float move, bool drags)
    {
        Screen.SetSize(width, height);
        var canvas = Canvas();
        Listen<PointerLog>(Box(canvas, "Icon", new Vector2(540, 960), new Vector2(800, 800)));
        Host.Step();

        var start = Host.ScreenCenterOf("Canvas/Icon");
        Host.PointerDown(start);
        Host.Step();
        // One move past the threshold must give both the begin and the first drag event. The
        // release then gives up before end, with no click.
        Host.PointerMove(start + new Vector2(move, 0));
        Host.Step();
        Host.PointerUp(start + new Vector2(move, 0));
        Host.Step();

        var expected = drags
            ? new[] { "Icon:down", "Icon:begin", "Icon:drag", "Icon:up", "Icon:end" }
            : new[] { "Icon:down", "Icon:up", "Icon:click" };
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void The_topmost_element_that_takes_the_pointer_wins_and_see_through_ones_are_skipped()
    {
        var canvas = Canvas();
        // Later siblings lie on top. Back covers x 390 to 690 and Cover x 390 to 490, so 440 is
        // over both and 640 over Back alone. Glass lies above the two but is no raycast target.
        Listen<TapLog>(Box(canvas, "Back", new Vector2(540, 960), new Vector2(300, 300)));
        Listen<TapLog>(Box(canvas, "Cover", new Vector2(440, 960), new Vector2(100, 300)));
        Listen<TapLog>(Box(canvas, "Glass", new Vector2(540, 960), new Vector2(1000, 1000), raycastTarget: false));
        Host.Step();

        Host.Tap(Window(440, 960));
        Assert.Equal(new[] { "Cover:down", "Cover:up", "Cover:click" }, _log);

        _log.Clear();
        Host.Tap(Window(640, 960));
        Assert.Equal(new[] { "Back:down", "Back:up", "Back:click" }, _log);

        var system = Host.Runtime.InterfaceSystem;
        var hits = new List<Graphic>();
        // Hits come topmost first, and Glass is missing from them. The point (100, 100) is outside
        // the three boxes, so a single raycast there finds nothing.
        system.RaycastAll(new Vector2(440, 960), hits);
        Assert.Equal(new[] { "Cover", "Back" }, hits.Select(h => h.Name));
        Assert.Null(system.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void A_release_away_from_the_pressed_element_gives_its_release_but_no_click()
    {
        var canvas = Canvas();
        Listen<TapLog>(Box(canvas, "Button", new Vector2(540, 960), new Vector2(200, 200)));
        Listen<TapLog>(Box(canvas, "Other", new Vector2(540, 300), new Vector2(200, 200)));
        Host.Step();

        // The press binds the pointer to Button, so the release over Other is still reported to
        // Button. Other has a listener as well, and its silence is part of the check.
        Host.PointerDown(Window(540, 960));
        Host.Step();
        Host.PointerMove(Window(540, 300));
        Host.Step();
        Host.PointerUp(Window(540, 300));
        Host.Step();
        Assert.Equal(new[] { "Button:down", "Button:up" }, _log);

        // Pressing outside and releasing on the button is no click of the button either.
        _log.Clear();
        Host.PointerDown(Window(100, 100));
        Host.Step();
        Host.PointerUp(Window(540, 960));
        Host.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_goes_to_the_first_parent_with_one()
    {
        var canvas = Canvas();
        var button = Box(canvas, "Button", new Vector2(540, 960), new Vector2(300, 120));
        Listen<TapLog>(button);
        // Placed from the button's lower left corner at (390, 900), which puts the icon's centre
        // at (440, 960).
        var icon = Box(button, "Icon", new Vector2(50, 60), new Vector2(80, 80));
        var label = icon.SceneObject.AddComponent<Text>();
        // Lets the label take the pointer too, so the press lands on graphics that have no handler
        // and has to climb to the button.
        label.raycastTarget = true;
        Host.Step();

        // (440, 960) is over the icon, which sits at the button's left end.
        Host.Tap(Window(440, 960));
        Assert.Equal(new[] { "Button:down", "Button:up", "Button:click" }, _log);
        // The pointer data keeps the object that was hit, not the parent that handled the press.
        Assert.Same(icon.SceneObject, Host.Runtime.InterfaceSystem.PointerData.CurrentObject);
    }

    [Fact]
    public void Buttons_click_only_while_interactable_and_groups_gate_their_branch()
    {
        var canvas = Canvas();
        // Stretched over the whole canvas, so positions inside the panel equal canvas positions
        // and the button's centre stays at (540, 960).
        var panel = Rect(canvas, "Panel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = Box(panel, "Restart", new Vector2(540, 960), new Vector2(300, 120));
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();

        Host.TapOn("Canvas/Panel/Restart");
        Assert.Equal(1, clicks);

        // The gates are closed one at a time and opened again before the next, so a missing click
        // can be put down to a single one. An unchanged count means the tap was swallowed.
        button.interactable = false;
        Host.TapOn("Canvas/Panel/Restart");
        Assert.Equal(1, clicks);

        button.interactable = true;
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Host.TapOn("Canvas/Panel/Restart");
        Assert.Equal(1, clicks);

        group.interactable = true;
        group.blocksRaycasts = false;
        Host.TapOn("Canvas/Panel/Restart");
        Assert.Equal(1, clicks);
        // With blocksRaycasts off the branch is not even hit, whereas interactable off is checked
        // by its missing click alone.
        Assert.Null(Host.Runtime.InterfaceSystem.Raycast(new Vector2(540, 960)));

        group.blocksRaycasts = true;
        Host.TapOn("Canvas/Panel/Restart");
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Run at scale 1 and 0.5, because a handler that mixed up screen and reference pixels would
    /// still pass at scale 1. At 0.5 the icon has to move 240 reference pixels to follow 120 on the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void A_dragged_element_follows_the_finger_on_screen(int width, int height)
    {
        Screen.SetSize(width, height);
        var canvas = Canvas();
        var icon = Box(canvas, "Icon", new Vector2(540, 960), new Vector2(200, 200));
        icon.SceneObject.AddComponent<FollowFinger>();
        Host.Step();
        var before = Host.ScreenCenterOf("Canvas/Icon");

        // Right and up on screen: window y shrinks going up.
        Host.DragFrom("Canvas/Icon", new Vector2(120, -80));
        Assert.Equal(before + new Vector2(120, -80), Host.ScreenCenterOf("Canvas/Icon"));
    }

    [Fact]
    public void Drag_events_carry_positions_and_deltas_in_interface_pixels()
    {
        var canvas = Canvas();
        var icon = Box(canvas, "Icon", new Vector2(540, 960), new Vector2(200, 200));
        var seen = icon.SceneObject.AddComponent<DragProbe>();
        Host.Step();

        // Four events are queued before one step and must be delivered one by one, not merged into
        // the last position. The first move of 20 is past the drag threshold, so both moves give a
        // drag event.
        Host.PointerDown(Window(540, 960));
        Host.PointerMove(Window(560, 960));
        Host.PointerMove(Window(560, 1000));
        Host.PointerUp(Window(560, 1000));
        Host.Step();

        Assert.Equal(new[] { new Vector2(560, 960), new Vector2(560, 1000) }, seen.positions);
        // Deltas run from the previous pointer position, the first from the press. Moving up gives
        // a positive y here, although the window's y shrinks.
        Assert.Equal(new[] { new Vector2(20, 0), new Vector2(0, 40) }, seen.deltas);
        Assert.Equal(new Vector2(540, 960), seen.pressPosition);
        Assert.Same(icon.SceneObject, seen.dragObject);
    }

    [Fact]
    public void Tapping_by_path_reaches_a_button_loaded_from_content()
    {
        Host.LoadSceneFile("scenes/interface.scene.json");
        Host.Step();
        // The test adds no listener itself, so the count rises through the event set up in the
        // loaded scene.
        var counter = Host.Get<ClickCounter>("Canvas/Restart");

        Host.TapOn("Canvas/Restart");
        Assert.Equal(1, counter.clicks);

        // The label over the button lets the pointer through; the hidden cover does not block it.
        Host.TapOn("Canvas/Restart/Label");
        Assert.Equal(2, counter.clicks);
    }
}

/// <summary>Keeps what the drag events said.</summary>
public sealed class DragProbe : Engine.Scenes.Component, IDragHandler, IPointerDownHandler
{
    /// <summary>
    /// Grows in step with deltas: the same index in both lists belongs to the same drag event.
    /// </summary>
    public List<Vector2> positions = new();
    public List<Vector2> deltas = new();
    /// <summary>
    /// Overwritten by each drag event, like dragObject, so a test sees the values of the last one.
    /// </summary>
    public Vector2 pressPosition;
    public Engine.Scenes.SceneObject? dragObject;

    /// <summary>
    /// Takes the press without recording it; the press position is read later from the drag event.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) { }

    /// <summary>
    /// Copies the values out of the event at once, so that a test can compare them after the step
    /// has ended.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        positions.Add(eventData.Position);
        deltas.Add(eventData.Delta);
        pressPosition = eventData.PressPosition;
        dragObject = eventData.DragObject;
    }
}

/// <summary>Counts the clicks its button's event hands it.</summary>
public sealed class ClickCounter : Engine.Scenes.Component
{
    public int clicks;

    public void Count() => clicks++;
}
