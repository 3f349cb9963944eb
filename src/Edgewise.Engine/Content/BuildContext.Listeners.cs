/*
 * Turns a JSON list of listeners into calls bound on an IBindableEvent, in two stages. While the
 * list is read, ReadListeners and ReadListener check its shape and find each method by reflection,
 * so a misspelt method fails at once. Finding the target object and binding the call wait as
 * entries in _pending. ReadListenerArgument queues its own entries first, so _pending must run in
 * list order for a constant to be filled before its listener binds it.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

internal sealed partial class BuildContext
{
    /// <summary>
    /// Listeners are a list of <c>{"target": path, "component": "Type", "method": "Name", "arg": value}</c>.
    /// "component" may be "SceneObject" for the object itself (for <c>SetActive</c>). The method must exist now,
    /// and each listener becomes a typed delegate here, at load, so firing the event reflects on nothing.
    /// </summary>
    private void ReadListeners(JsonElement e, Type eventType, Loc loc, SceneObject? holder, object? existing, Action<object?> set)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Found(loc, "a list of listeners", e);
        var ev = (IBindableEvent)(existing ?? Activator.CreateInstance(eventType)!);
        // The list replaces what was bound before, even on a reused event, so an empty list leaves
        // no bound listeners.
        ev.ClearBound();
        set(ev);
        int i = 0;
        foreach (var item in e.EnumerateArray())
            ReadListener(item, ev, loc.Index(i++), holder);
    }

    private void ReadListener(JsonElement item, IBindableEvent ev, Loc iloc, SceneObject? holder)
    {
        if (item.ValueKind != JsonValueKind.Object) throw Found(iloc, "a listener {target, component, method}", item);
        string? target = null, component = null, method = null;
        JsonElement? arg = null;
        foreach (var p in item.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target" when p.Value.ValueKind == JsonValueKind.String: target = p.Value.GetString(); break;
                case "component" when p.Value.ValueKind == JsonValueKind.String: component = p.Value.GetString(); break;
                case "method" when p.Value.ValueKind == JsonValueKind.String: method = p.Value.GetString(); break;
                // The clone stays readable even if its JsonDocument is disposed before queued work
                // uses it.
                case "arg": arg = p.Value.Clone(); break;
                // A known key whose value is not a string, such as "method": 5, fails its guard
                // and ends here too.
                default: throw iloc.Error($"unknown or malformed key \"{p.Name}\" in a listener");
            }
        }
        if (target == null || component == null || method == null)
            throw iloc.Error("a listener needs \"target\", \"component\" and \"method\"");

        Type targetType;
        if (component == "SceneObject") targetType = typeof(SceneObject);
        else
        {
            try { targetType = Loader.Types.ResolveComponent(component); }
            catch (ContentProblem p) { throw iloc.Error(p.Message); }
        }
        var candidates = targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && (m.ReturnType == typeof(void) || m.ReturnType == typeof(bool)))
            .Where(m => !m.IsGenericMethodDefinition).ToList();
        if (candidates.Count == 0) throw iloc.Error($"{targetType.Name} has no public method \"{method}\"");
        string name = targetType.Name + "." + method;

        // A JSON null still counts as a given argument, because arg then holds an element of kind
        // Null; only a missing key skips this branch.
        if (arg is { } a)
        {
            // The parameter count alone picks the overload; the value meets the parameter's type
            // only when ReadListenerArgument reads it.
            var chosen = candidates.FirstOrDefault(m => m.GetParameters().Length == 1)
                ?? throw iloc.Error($"{name} takes no argument, but the listener gives one");
            var argument = ReadListenerArgument(a, chosen, name, iloc.WithField("arg"), holder);
            // The box is opened inside the closure because a reference in the argument may fill it
            // only when an earlier entry runs.
            _pending.Add(() =>
            {
                var t = ResolveListenerTarget(target, targetType, iloc, holder);
                var call = BoundCall.WithConstant(chosen, t, argument.Value)
                    ?? throw iloc.Error($"listener {name} cannot take {DescribeArgument(argument.Value)} as its {chosen.GetParameters()[0].ParameterType.Name}");
                ev.AddBound(call);
            });
            return;
        }

        var valueType = ev.ValueType;
        var withoutValue = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        // An overload that takes the event's value wins over one without parameters. An object
        // parameter passes this test for an int event, so TryAddBoundTakingValue still has to
        // accept it when binding.
        var withValue = valueType == null ? null :
            candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsAssignableFrom(valueType));
        if (withValue == null && withoutValue == null)
            throw iloc.Error($"{name} needs an argument; give it with \"arg\"");
        _pending.Add(() =>
        {
            var t = ResolveListenerTarget(target, targetType, iloc, holder);
            if (withValue == null) { ev.AddBound(BoundCall.WithoutArgument(withoutValue!, t)); return; }
            if (!ev.TryAddBoundTakingValue(withValue, t))
                throw iloc.Error($"listener {name} takes a {withValue.GetParameters()[0].ParameterType.Name}, which would box the event's {valueType!.Name} on every call");
        });
    }

    /// <summary>
    /// Reads the constant argument as the method's parameter type. A value the parameter refuses, now or when
    /// its references resolve, is reported as this listener's fault.
    /// </summary>
    private StrongBox<object?> ReadListenerArgument(JsonElement a, MethodInfo chosen, string name, Loc argLoc, SceneObject? holder)
    {
        var parameter = chosen.GetParameters()[0].ParameterType;
        if (parameter.IsByRef || parameter.IsPointer)
            throw argLoc.Error($"listener {name} takes its argument by reference, which content cannot give");
        var box = new StrongBox<object?>();
        int firstPending = _pending.Count;
        try { ReadValue(a, parameter, argLoc, holder, null, v => box.Value = v, false); }
        catch (ContentException e) { throw Refused(e, name); }
        // Failures in entries the argument queued must name the listener too: with 5 pending
        // before and 7 after, entries 5 and 6 are wrapped. The local resolve holds the old action;
        // reading _pending[k] inside the lambda would not.
        for (int k = firstPending; k < _pending.Count; k++)
        {
            var resolve = _pending[k];
            _pending[k] = () =>
            {
                try { resolve(); }
                catch (ContentException e) { throw Refused(e, name); }
            };
        }
        return box;
    }

    /// <summary>
    /// The location comes from the caught error, so the report points at the nested field that
    /// failed.
    /// </summary>
    private static ContentException Refused(ContentException e, string name) =>
        new Loc(e.File, e.ObjectPath, e.Field).Error($"listener {name} cannot take this argument: {e.Problem}", e);

    private static string DescribeArgument(object? value) => value == null ? "null" : "a " + value.GetType().Name;

    private object ResolveListenerTarget(string path, Type targetType, Loc loc, SceneObject? holder)
    {
        var obj = ResolveObject(path, loc, holder);
        // The object itself is the target here, not one of its components, so GetComponent is
        // skipped.
        if (targetType == typeof(SceneObject)) return obj;
        return obj.GetComponent(targetType) ?? throw loc.Error($"object \"{obj.Transform.Path}\" has no {targetType.Name}");
    }
}
