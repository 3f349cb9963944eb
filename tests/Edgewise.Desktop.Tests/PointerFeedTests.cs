/*
 * Feeds PointerFeed one made-up RawInput per frame and checks the pointer events it puts into
 * InputState. Mouse, space bar and autoplay bot share one finger, so the tests follow who holds it
 * and when it is let go. The feed remembers the press between frames, which makes the order of the
 * Frame calls part of each test. xUnit builds a new instance for each test, so no press or queued
 * event carries over.
 */
using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Engine.Input;
using Xunit;

namespace Edgewise.Desktop.Tests;

public sealed class PointerFeedTests
{
    private static readonly Vector2 Hold = new(270, 800);
    private readonly InputState _input = new();
    private readonly PointerFeed _feed = new();
    /// <summary>
    /// Stands for the current scene by identity alone; passing another object is how a test changes
    /// scene.
    /// </summary>
    private readonly object _scene = new();

    /// <summary>
    /// Empties the queue, so a second call in the same test sees just the events that came after
    /// the first.
    /// </summary>
    private List<PointerEvent> Drain()
    {
        var list = new List<PointerEvent>();
        while (_input.TryDequeuePointer(out var e)) list.Add(e);
        return list;
    }

    private void Frame(RawInput raw, bool autoplay = false, object? scene = null) =>
        _feed.Frame(raw, _input, Hold, autoplay, scene ?? _scene);

    [Fact]
    public void Mouse_press_drag_release_becomes_down_moves_up_in_window_pixels()
    {
        Frame(new RawInput { Mouse = new(10, 20), MousePressed = true, MouseDown = true });
        // The mouse has not moved since the press, so this frame adds no event.
        Frame(new RawInput { Mouse = new(10, 20), MouseDown = true });
        Frame(new RawInput { Mouse = new(30, 60), MouseDown = true });
        Frame(new RawInput { Mouse = new(35, 70), MouseReleased = true });
        Assert.Equal(new[]
        {
            new PointerEvent(PointerEventKind.Down, new(10, 20)),
            new PointerEvent(PointerEventKind.Move, new(30, 60)),
            new PointerEvent(PointerEventKind.Up, new(35, 70)),
        }, Drain());
    }

    [Fact]
    public void Space_presses_the_hold_point_and_lets_go_on_key_up()
    {
        Frame(new RawInput { Mouse = new(5, 5), SpacePressed = true });
        // The mouse moves while space holds the finger; no Move may come of it, and the release
        // still lands on Hold.
        Frame(new RawInput { Mouse = new(99, 99) });
        Assert.True(_feed.Holding);
        Frame(new RawInput { SpaceReleased = true });
        Assert.False(_feed.Holding);
        Assert.Equal(new[]
        {
            new PointerEvent(PointerEventKind.Down, Hold),
            new PointerEvent(PointerEventKind.Up, Hold),
        }, Drain());
    }

    [Fact]
    public void Whoever_pressed_first_keeps_the_finger()
    {
        Frame(new RawInput { Mouse = new(10, 10), MousePressed = true, MouseDown = true });
        // Space goes down and up while the mouse holds the finger. Neither may add an event, so
        // two remain: the mouse's Down and Up.
        Frame(new RawInput { Mouse = new(10, 10), MouseDown = true, SpacePressed = true });
        Frame(new RawInput { Mouse = new(10, 10), MouseDown = true, SpaceReleased = true });
        Assert.True(_feed.Holding);
        Frame(new RawInput { Mouse = new(10, 10), MouseReleased = true });
        var events = Drain();
        Assert.Equal(2, events.Count);
        Assert.Equal(PointerEventKind.Up, events[1].Kind);
    }

    [Fact]
    public void The_bot_keeps_holding_and_presses_again_in_a_new_scene()
    {
        Frame(default, autoplay: true);
        Frame(default, autoplay: true);
        Frame(default, autoplay: true);
        // Three frames of holding give one Down. Draining here leaves the queue empty for the
        // scene change.
        Assert.Single(Drain());
        var next = new object();
        Frame(default, autoplay: true, scene: next);
        // The old press ends before the new one begins, so the new scene gets a Down of its own.
        Assert.Equal(new[] { PointerEventKind.Up, PointerEventKind.Down }, Drain().Select(e => e.Kind));
        Assert.True(_feed.Holding);
        _feed.Release(_input);
        Assert.Equal(PointerEventKind.Up, Assert.Single(Drain()).Kind);
    }

    [Fact]
    public void The_bot_lets_go_while_it_should_wait_and_presses_again_when_the_way_is_clear()
    {
        _feed.Frame(default, _input, Hold, true, _scene, BotIntent.HoldOn);
        _feed.Frame(default, _input, Hold, true, _scene, new BotIntent(false, null));
        // A second frame of waiting must not send a second Up.
        _feed.Frame(default, _input, Hold, true, _scene, new BotIntent(false, null));
        _feed.Frame(default, _input, Hold, true, _scene, BotIntent.HoldOn);
        Assert.Equal(new[]
        {
            new PointerEvent(PointerEventKind.Down, Hold),
            new PointerEvent(PointerEventKind.Up, Hold),
            new PointerEvent(PointerEventKind.Down, Hold),
        }, Drain());
    }

    [Fact]
    public void A_bot_tap_lets_go_of_the_hold_presses_the_point_and_releases_it_the_next_frame()
    {
        var claim = new Vector2(270, 1500);
        _feed.Frame(default, _input, Hold, true, _scene, BotIntent.HoldOn);
        _feed.Frame(default, _input, Hold, true, _scene, new BotIntent(false, claim));
        // The same tap is asked for again, yet this frame only releases it. A tap therefore spans
        // two frames, and the finger is free afterwards.
        _feed.Frame(default, _input, Hold, true, _scene, new BotIntent(false, claim));
        Assert.Equal(new[]
        {
            new PointerEvent(PointerEventKind.Down, Hold),
            new PointerEvent(PointerEventKind.Up, Hold),
            new PointerEvent(PointerEventKind.Down, claim),
            new PointerEvent(PointerEventKind.Up, claim),
        }, Drain());
        Assert.False(_feed.Holding);
    }

    [Fact]
    public void Without_autoplay_the_bot_intent_presses_nothing()
    {
        // The intent asks for both a hold and a tap, so either one leaking through would show up
        // in the queue.
        _feed.Frame(default, _input, Hold, false, _scene, new BotIntent(true, new Vector2(1, 1)));
        Assert.Empty(Drain());
    }
}
