using System.Reflection;

namespace Edgewise.Engine.Events;

/// <summary>
/// An ordered list of callbacks without a result. Listeners wired in content come first, then those added
/// by code, each in the order added. Adding or removing during an invocation takes effect from the next one.
/// </summary>
public sealed class GameEvent : IBindableEvent
{
    private Action[] _bound = Array.Empty<Action>();
    private Action[] _runtime = Array.Empty<Action>();

    public int ListenerCount => _bound.Length + _runtime.Length;

    public void AddListener(Action listener) => _runtime = Listeners.Append(_runtime, listener);
    public void RemoveListener(Action listener) => _runtime = Listeners.Remove(_runtime, listener);

    /// <summary>Removes the listeners added by code; those wired in content stay.</summary>
    public void RemoveAllListeners() => _runtime = Array.Empty<Action>();

    public void Invoke()
    {
        var bound = _bound;
        for (int i = 0; i < bound.Length; i++) bound[i]();
        var runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++) runtime[i]();
    }

    Type? IBindableEvent.ValueType => null;
    void IBindableEvent.ClearBound() => _bound = Array.Empty<Action>();
    void IBindableEvent.AddBound(Action listener) => _bound = Listeners.Append(_bound, listener);
    bool IBindableEvent.TryAddBoundTakingValue(MethodInfo method, object target) => false;
}
