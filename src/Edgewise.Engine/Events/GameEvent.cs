namespace Edgewise.Engine.Events;

/// <summary>
/// An ordered list of callbacks without a result. Listeners wired in content come first, then those added
/// by code, each in the order added. Adding or removing during an invocation takes effect from the next one.
/// </summary>
public sealed class GameEvent
{
    private Action[] _bound = Array.Empty<Action>();
    private Action[] _runtime = Array.Empty<Action>();

    public int ListenerCount => _bound.Length + _runtime.Length;

    public void AddListener(Action listener) => _runtime = Listeners.Append(_runtime, listener);
    public void RemoveListener(Action listener) => _runtime = Listeners.Remove(_runtime, listener);

    /// <summary>Removes the listeners added by code; those wired in content stay.</summary>
    public void RemoveAllListeners() => _runtime = Array.Empty<Action>();

    /// <summary>Adds a listener wired in content. Called by the content loader.</summary>
    public void AddBoundListener(Action listener) => _bound = Listeners.Append(_bound, listener);

    internal void ClearBoundListeners() => _bound = Array.Empty<Action>();

    public void Invoke()
    {
        var bound = _bound;
        for (int i = 0; i < bound.Length; i++) bound[i]();
        var runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++) runtime[i]();
    }
}

/// <summary>An ordered list of callbacks taking one argument; see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private Action<T>[] _bound = Array.Empty<Action<T>>();
    private Action<T>[] _runtime = Array.Empty<Action<T>>();

    public int ListenerCount => _bound.Length + _runtime.Length;

    public void AddListener(Action<T> listener) => _runtime = Listeners.Append(_runtime, listener);
    public void RemoveListener(Action<T> listener) => _runtime = Listeners.Remove(_runtime, listener);
    public void RemoveAllListeners() => _runtime = Array.Empty<Action<T>>();
    public void AddBoundListener(Action<T> listener) => _bound = Listeners.Append(_bound, listener);

    internal void ClearBoundListeners() => _bound = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var bound = _bound;
        for (int i = 0; i < bound.Length; i++) bound[i](value);
        var runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++) runtime[i](value);
    }
}

internal static class Listeners
{
    // Copy on write: an invocation in progress keeps iterating the array it started with.
    public static TD[] Append<TD>(TD[] list, TD item) where TD : Delegate
    {
        ArgumentNullException.ThrowIfNull(item);
        var next = new TD[list.Length + 1];
        Array.Copy(list, next, list.Length);
        next[^1] = item;
        return next;
    }

    public static TD[] Remove<TD>(TD[] list, TD item) where TD : Delegate
    {
        int index = -1;
        for (int i = list.Length - 1; i >= 0; i--)
            if (Equals(list[i], item)) { index = i; break; }
        if (index < 0) return list;
        var next = new TD[list.Length - 1];
        Array.Copy(list, 0, next, 0, index);
        Array.Copy(list, index + 1, next, index, list.Length - index - 1);
        return next;
    }
}
