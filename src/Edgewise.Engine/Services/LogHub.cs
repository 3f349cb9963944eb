namespace Edgewise.Engine.Services;

/// <summary>The runtime's log: every line is kept (bounded) for tests and passed to the sinks.</summary>
public sealed class LogHub
{
    private readonly List<ILogSink> _sinks = new();
    // Room for all it keeps from the start: growing it would allocate at lines logged in play.
    private readonly List<string> _lines = new(DefaultCapacity);
    private int _capacity = DefaultCapacity;

    /// <summary>Lines kept unless <see cref="Capacity"/> is set otherwise.</summary>
    public const int DefaultCapacity = 10_000;
    // A window's load stage writes from a worker while the window's own thread may log a platform message.
    private readonly Lock _writing = new();

    /// <summary>The most recent lines, oldest first; at most <see cref="Capacity"/>.</summary>
    public IReadOnlyList<string> Lines => _lines;
    public int Capacity
    {
        get => _capacity;
        set
        {
            _capacity = value;
            lock (_writing) _lines.EnsureCapacity(value);
        }
    }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Write(LogLevel level, string line)
    {
        lock (_writing)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, _lines.Count / 2);
            _lines.Add(line);
            foreach (var s in _sinks) s.Write(level, line);
        }
    }

    public bool Contains(string line)
    {
        foreach (var l in _lines)
            if (l == line) return true;
        return false;
    }

    public void Clear() => _lines.Clear();
}
