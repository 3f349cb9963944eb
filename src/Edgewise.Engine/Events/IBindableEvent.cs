using System.Reflection;

namespace Edgewise.Engine.Events;

/// <summary>
/// How the content loader wires listeners into either event kind. The loader hands over a method and its
/// target once, at load; the event keeps a typed delegate, so firing it involves no reflection.
/// </summary>
internal interface IBindableEvent
{
    /// <summary>The type of the value the event hands its listeners; null when it hands none.</summary>
    Type? ValueType { get; }

    /// <summary>Drops the listeners wired in content, before a file (or a template override) wires them anew.</summary>
    void ClearBound();

    /// <summary>Adds a content listener that takes nothing from the event.</summary>
    void AddBound(Action listener);

    /// <summary>
    /// Adds <paramref name="method"/> (one parameter, returning nothing or a bool) on <paramref name="target"/>,
    /// fed the event's value. False when the method cannot take that value as it stands.
    /// </summary>
    bool TryAddBoundTakingValue(MethodInfo method, object target);
}
