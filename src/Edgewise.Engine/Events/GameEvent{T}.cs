/*
 * Keeps two listener arrays, one wired by content and one filled by code, and Invoke runs the
 * content one first. Changes swap in a new array through Listeners, so a loop already running
 * keeps the array it took. The loader reaches the content array only through IBindableEvent, whose
 * methods adapt each listener to Action<T>.
 */
using System.Reflection;

namespace Edgewise.Engine.Events;

/// <summary>An ordered list of callbacks taking one argument; see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T> : IBindableEvent
{
    private Action<T>[] _bound = Array.Empty<Action<T>>();
    private Action<T>[] _runtime = Array.Empty<Action<T>>();

    public int ListenerCount => _bound.Length + _runtime.Length;

    public void AddListener(Action<T> listener) => _runtime = Listeners.Append(_runtime, listener);
    public void RemoveListener(Action<T> listener) => _runtime = Listeners.Remove(_runtime, listener);
    public void RemoveAllListeners() => _runtime = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var bound = _bound;
        for (int i = 0; i < bound.Length; i++) bound[i](value);
        var runtime = _runtime;
        for (int i = 0; i < runtime.Length; i++) runtime[i](value);
    }

    Type? IBindableEvent.ValueType => typeof(T);
    void IBindableEvent.ClearBound() => _bound = Array.Empty<Action<T>>();

    void IBindableEvent.AddBound(Action listener)
    {
        // Checked here because Append would only see the wrapper, which is never null.
        ArgumentNullException.ThrowIfNull(listener);
        _bound = Listeners.Append(_bound, _ => listener());
    }

    bool IBindableEvent.TryAddBoundTakingValue(MethodInfo method, object target)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != 1) return false;
        // With T int only an int parameter passes; with T string an object parameter does too, as
        // delegates accept a wider reference type.
        var parameter = parameters[0].ParameterType;
        // A value type handed to an object or interface parameter would box on every call: refused.
        if (parameter != typeof(T) && (typeof(T).IsValueType || !parameter.IsAssignableFrom(typeof(T)))) return false;
        if (method.ReturnType == typeof(void))
        {
            _bound = Listeners.Append(_bound, method.CreateDelegate<Action<T>>(target));
            return true;
        }
        if (method.ReturnType != typeof(bool)) return false;
        // Action<T> cannot bind a method that returns bool, so a wrapper calls the typed delegate
        // and drops the result.
        var call = method.CreateDelegate<Func<T, bool>>(target);
        _bound = Listeners.Append(_bound, v => call(v));
        return true;
    }
}
