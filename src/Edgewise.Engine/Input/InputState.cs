using System.Numerics;

namespace Edgewise.Engine.Input;

/// <summary>
/// What the player did since the last frame, fed by the host (the window on desktop, the test in headless
/// runs). Pointer events queue up and are routed by the interface system at the start of the next frame.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerEvent> _pointer = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _pendingPresses = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    public void PointerDown(Vector2 position) => Enqueue(PointerEventKind.Down, position);
    public void PointerMove(Vector2 position) => Enqueue(PointerEventKind.Move, position);
    public void PointerUp(Vector2 position) => Enqueue(PointerEventKind.Up, position);

    private void Enqueue(PointerEventKind kind, Vector2 position)
    {
        _pointer.Enqueue(new PointerEvent(kind, position));
        PointerPosition = position;
        if (kind == PointerEventKind.Down) PointerHeld = true;
        else if (kind == PointerEventKind.Up) PointerHeld = false;
    }

    /// <summary>Takes the next queued pointer event; the interface system calls this.</summary>
    public bool TryDequeuePointer(out PointerEvent e) => _pointer.TryDequeue(out e);

    /// <summary>Drops the queued pointer events unrouted: a replay stands in for the live pointer.</summary>
    public void DiscardQueuedPointer() => _pointer.Clear();

    public void KeyDown(Key key)
    {
        if (_held.Add(key)) _pendingPresses.Add(key);
    }

    public void KeyUp(Key key) => _held.Remove(key);

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>True in the one frame that follows the key going down.</summary>
    public bool GetKeyDown(Key key) => _pressedThisFrame.Contains(key);

    internal void BeginFrame()
    {
        _pressedThisFrame.Clear();
        foreach (var k in _pendingPresses) _pressedThisFrame.Add(k);
        _pendingPresses.Clear();
    }
}
