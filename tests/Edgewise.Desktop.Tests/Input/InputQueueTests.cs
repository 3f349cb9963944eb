/*
 * Holds InputQueue to first in, first out, both within a frame and across the wrap of its ring.
 * When the queue is full a push costs the oldest event, and Dropped counts the loss. Steady use
 * must not allocate, and InputEvent.Alt is checked here as well.
 */
using System.Numerics;
using Edgewise.Desktop.Input;
using Xunit;

namespace Edgewise.Desktop.Tests.Input;

public sealed class InputQueueTests
{
    private static InputEvent Ev(InputEventKind kind, int code, float x = 0) => new(kind, code, 0, new Vector2(x, 0));

    private static List<InputEvent> Drain(InputQueue q)
    {
        // Takes until TryTake says no, so the queue is empty afterwards.
        var list = new List<InputEvent>();
        while (q.TryTake(out var e)) list.Add(e);
        return list;
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_both_come_out_in_order()
    {
        var q = new InputQueue();
        q.Push(Ev(InputEventKind.MouseDown, 0, 10));
        q.Push(Ev(InputEventKind.MouseUp, 0, 11));
        q.Push(Ev(InputEventKind.KeyDown, 32));
        q.Push(Ev(InputEventKind.KeyUp, 32));
        Assert.Equal(new[]
        {
            Ev(InputEventKind.MouseDown, 0, 10), Ev(InputEventKind.MouseUp, 0, 11),
            Ev(InputEventKind.KeyDown, 32), Ev(InputEventKind.KeyUp, 32),
        }, Drain(q));
        Assert.False(q.TryTake(out _));
    }

    [Fact]
    public void Events_keep_their_order_across_the_end_of_the_ring()
    {
        // Three events a round in four slots: the rounds begin at slots 0, 3, 2, 1 and 0, so the
        // wrap falls at a different place in the batch.
        var q = new InputQueue(capacity: 4);
        for (int round = 0; round < 5; round++)
        {
            q.Push(Ev(InputEventKind.KeyDown, round * 10));
            q.Push(Ev(InputEventKind.KeyDown, round * 10 + 1));
            q.Push(Ev(InputEventKind.KeyDown, round * 10 + 2));
            Assert.Equal(new[] { round * 10, round * 10 + 1, round * 10 + 2 }, Drain(q).Select(e => e.Code));
        }
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_and_counts_it()
    {
        var q = new InputQueue(capacity: 3);
        // Five pushes into three places: 0 and 1 go, 2 to 4 stay.
        for (int i = 0; i < 5; i++) q.Push(Ev(InputEventKind.KeyDown, i));
        Assert.Equal(2, q.Dropped);
        Assert.Equal(new[] { 2, 3, 4 }, Drain(q).Select(e => e.Code));
    }

    [Fact]
    public void Pushing_and_taking_allocate_nothing()
    {
        var q = new InputQueue();
        var e = Ev(InputEventKind.MouseDown, 0, 5);
        // A warm-up, so that what the first calls may allocate is not measured.
        for (int i = 0; i < 10; i++) { q.Push(e); q.TryTake(out _); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { q.Push(e); q.Push(e); q.TryTake(out _); q.TryTake(out _); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Alt_is_read_from_the_mods()
    {
        // Shift is set beside Alt, so Alt must be read as one bit and not by comparing the whole
        // value.
        Assert.True(new InputEvent(InputEventKind.KeyDown, 257, InputEvent.ModAlt | InputEvent.ModShift, default).Alt);
        Assert.False(new InputEvent(InputEventKind.KeyDown, 257, InputEvent.ModControl, default).Alt);
    }
}
