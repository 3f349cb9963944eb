namespace Edgewise.Desktop.Input;

/// <summary>
/// Presses and releases in the order they came, kept between frames so a press and a release that both fall
/// between two frames (a tap-to-click, a short key tap) are both seen. A fixed ring: pushing never allocates;
/// when it is full the oldest event goes, since a frame that far behind has lost the moment anyway.
/// </summary>
public sealed class InputQueue
{
    private readonly InputEvent[] _ring;
    private int _head;
    private int _count;

    public InputQueue(int capacity = 256)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), "an input queue needs room for at least one event");
        _ring = new InputEvent[capacity];
    }

    public int Count => _count;

    /// <summary>Events dropped because the queue was full, oldest first.</summary>
    public long Dropped { get; private set; }

    public void Push(in InputEvent e)
    {
        if (_count == _ring.Length)
        {
            _head = (_head + 1) % _ring.Length;
            _count--;
            Dropped++;
        }
        _ring[(_head + _count) % _ring.Length] = e;
        _count++;
    }

    public bool TryTake(out InputEvent e)
    {
        if (_count == 0)
        {
            e = default;
            return false;
        }
        e = _ring[_head];
        _head = (_head + 1) % _ring.Length;
        _count--;
        return true;
    }

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }
}
