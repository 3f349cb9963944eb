/*
 * Feeds mouse, key, pad and bot input to a PointerFeed and reads back the pointer events it queues
 * in an InputState. The feed drives one finger, and Holding tells whether that finger is down.
 * With HoldToggle on, a press that starts a hold latches: its release is swallowed, and the next
 * press sends the Up. Each test gets its own feed and input state, so no latch carries over from
 * one to another.
 */
using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Engine.Input;
using Xunit;

namespace Edgewise.Desktop.Tests.Input;

public sealed class PointerFeedEventTests
{
    private static readonly Vector2 Hold = new(270, 800);
    private readonly InputState _input = new();
    private readonly PointerFeed _feed = new();

    private List<PointerEventKind> Drain()
    {
        // Keeps the kinds only, so tests that compare through here do not check points. It also
        // empties the queue, which lets a test throw away its set-up events.
        var list = new List<PointerEventKind>();
        while (_input.TryDequeuePointer(out var e)) list.Add(e.Kind);
        return list;
    }

    [Fact]
    public void A_click_inside_one_frame_reaches_the_engine_as_down_then_up_at_its_points()
    {
        _feed.MouseDown(_input, new(500, 100), onHoldControl: false);
        _feed.MouseUp(_input, new(501, 100));
        var events = new List<PointerEvent>();
        while (_input.TryDequeuePointer(out var e)) events.Add(e);
        Assert.Equal(new[] { new PointerEvent(PointerEventKind.Down, new(500, 100)), new PointerEvent(PointerEventKind.Up, new(501, 100)) }, events);
        Assert.False(_feed.Holding);
    }

    [Fact]
    public void Moves_pass_only_while_the_mouse_holds_the_finger()
    {
        // Four moves, one Move event: (1, 1) and (4, 4) come with no button down, and (2, 2)
        // repeats the point of the press, which leaves (3, 3).
        _feed.MouseMove(_input, new(1, 1));
        _feed.MouseDown(_input, new(2, 2), false);
        _feed.MouseMove(_input, new(2, 2));
        _feed.MouseMove(_input, new(3, 3));
        _feed.MouseUp(_input, new(3, 3));
        _feed.MouseMove(_input, new(4, 4));
        Assert.Equal(new[] { PointerEventKind.Down, PointerEventKind.Move, PointerEventKind.Up }, Drain());
    }

    // Hold-toggle: which presses start the knife, which stop it, and which releases are ignored.
    public static TheoryData<string, bool, string[], PointerEventKind[], bool> ToggleCases => new()
    {
        { "toggle off: a hold-control click is a plain press and release", false,
            new[] { "down-hold", "up" }, new[] { PointerEventKind.Down, PointerEventKind.Up }, false },
        { "a click on the hold control starts the knife and stays down", true,
            new[] { "down-hold", "up" }, new[] { PointerEventKind.Down }, true },
        { "the next click stops it, and its release is not a new press", true,
            new[] { "down-hold", "up", "down-hold", "up" }, new[] { PointerEventKind.Down, PointerEventKind.Up }, false },
        { "a third click starts it again", true,
            new[] { "down-hold", "up", "down", "up", "down-hold", "up" }, new[] { PointerEventKind.Down, PointerEventKind.Up, PointerEventKind.Down }, true },
        { "a click on a button is still a click", true,
            new[] { "down", "up" }, new[] { PointerEventKind.Down, PointerEventKind.Up }, false },
        { "Space latches too and a second tap lets go", true,
            new[] { "space-down", "space-up", "space-down", "space-up" }, new[] { PointerEventKind.Down, PointerEventKind.Up }, false },
        { "a click stops a Space latch, and Space's late release does nothing", true,
            new[] { "space-down", "space-up", "down", "up", "space-up" }, new[] { PointerEventKind.Down, PointerEventKind.Up }, false },
        { "the pad latches like Space", true,
            new[] { "pad-down", "pad-up" }, new[] { PointerEventKind.Down }, true },
        { "toggle off: Space is held only while down", false,
            new[] { "space-down", "space-up" }, new[] { PointerEventKind.Down, PointerEventKind.Up }, false },
    };

    /// <summary>
    /// Plays a row's steps in order on a feed that starts with nothing held. Take two hold-control
    /// clicks with the toggle on: the first press sends Down, its release is swallowed, the second
    /// press sends Up and its release sends nothing, so the row expects Down, Up and no hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToggleCases))]
    public void Hold_toggle(string why, bool toggle, string[] steps, PointerEventKind[] expected, bool holdingAfter)
    {
        _feed.HoldToggle = toggle;
        foreach (var step in steps)
        {
            // A step not named here does nothing, so a new row must spell its steps exactly as
            // these cases do.
            switch (step)
            {
                case "down-hold": _feed.MouseDown(_input, Hold, onHoldControl: true); break;
                case "down": _feed.MouseDown(_input, new(10, 10), onHoldControl: false); break;
                case "up": _feed.MouseUp(_input, new(10, 10)); break;
                case "space-down": _feed.HoldKeyDown(_input, Hold); break;
                case "space-up": _feed.HoldKeyUp(_input); break;
                case "pad-down": _feed.HoldKeyDown(_input, Hold, pad: true); break;
                case "pad-up": _feed.HoldKeyUp(_input, pad: true); break;
            }
        }
        // The row's description is the failure message, so a failing case tells which rule broke.
        Assert.True(expected.SequenceEqual(Drain()), why);
        Assert.Equal(holdingAfter, _feed.Holding);
    }

    [Fact]
    public void Released_latch_and_forgotten_swallow_leave_the_next_click_whole()
    {
        _feed.HoldToggle = true;
        _feed.MouseDown(_input, Hold, true);
        _feed.MouseUp(_input, Hold);
        // The pause menu opened: the finger lets go and the menu takes the next press and release.
        _feed.Release(_input);
        _feed.ForgetSwallows();
        // Drops what the latch and its release sent, so the check below sees the new click alone.
        // A latch still on would make that click's press an Up, and a swallow still waiting would
        // eat its release and leave a lone Down.
        Drain();
        _feed.MouseDown(_input, new(5, 5), false);
        _feed.MouseUp(_input, new(5, 5));
        Assert.Equal(new[] { PointerEventKind.Down, PointerEventKind.Up }, Drain());
    }

    [Fact]
    public void The_bot_does_not_take_a_finger_the_player_holds()
    {
        // The toggle is off here, so the key's release must end the hold. The bot asks for a hold
        // in between: it must add no second Down, nor keep the finger down after the player lets
        // go.
        _feed.HoldKeyDown(_input, Hold);
        _feed.BotFrame(_input, Hold, autoplay: true, scene: new object(), BotIntent.HoldOn);
        _feed.HoldKeyUp(_input);
        Assert.Equal(new[] { PointerEventKind.Down, PointerEventKind.Up }, Drain());
    }
}
