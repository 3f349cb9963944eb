using System.Reflection;
using System.Text.Json;
using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

internal sealed partial class BuildContext
{
    /// <summary>
    /// A reference is <c>{"ref": "Path/To/Object", "component": "Type"}</c>. A path that starts with "." or ".."
    /// is relative to the object holding the field; others start at the scene's roots, or in a template at its root.
    /// </summary>
    private void ReadReference(JsonElement e, Type type, Loc loc, SceneObject? holder, Action<object?> set)
    {
        if (e.ValueKind == JsonValueKind.Null) { set(null); return; }
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var refPath) || refPath.ValueKind != JsonValueKind.String)
            throw Found(loc, "a reference {\"ref\": \"path\"}", e);
        string? componentName = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "ref") continue;
            if (p.Name == "component" && p.Value.ValueKind == JsonValueKind.String) { componentName = p.Value.GetString(); continue; }
            throw loc.Error($"unknown key \"{p.Name}\" in a reference");
        }
        var path = refPath.GetString()!;
        Type? componentType = null;
        if (componentName != null)
        {
            try { componentType = Loader.Types.ResolveComponent(componentName); }
            catch (ContentProblem p) { throw loc.Error(p.Message); }
            if (!type.IsAssignableFrom(componentType) && type != typeof(SceneObject) && type != typeof(Transform))
                throw loc.Error($"a {componentName} cannot stand in a field of type {type.Name}");
        }
        _pending.Add(() => set(ResolveTarget(path, type, componentType, loc, holder)));
    }

    private object ResolveTarget(string path, Type type, Type? componentType, Loc loc, SceneObject? holder)
    {
        var obj = ResolveObject(path, loc, holder);
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        var wanted = componentType ?? type;
        return obj.GetComponent(wanted) ?? throw loc.Error($"object \"{obj.Transform.Path}\" has no {wanted.Name}");
    }

    public SceneObject ResolveObject(string path, Loc loc, SceneObject? holder)
    {
        bool relative = path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);
        SceneObject? current;
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        int first = 0;
        if (relative)
        {
            current = holder ?? throw loc.Error($"relative path \"{path}\" has nothing to start from");
        }
        else if (TemplateRooted)
        {
            current = Roots.Count > 0 ? Roots[0] : null;
        }
        else
        {
            if (segments.Length == 0) throw loc.Error("empty object path");
            current = null;
            foreach (var r in Roots)
                if (r.Name == segments[0]) { current = r; break; }
            first = 1;
        }
        for (int i = first; i < segments.Length && current != null; i++)
        {
            var s = segments[i];
            if (s == ".") continue;
            if (s == "..")
            {
                current = current.Transform.Parent?.SceneObject ?? throw loc.Error($"path \"{path}\" climbs above the top");
                continue;
            }
            current = current.Transform.Find(s)?.SceneObject;
        }
        return current ?? throw loc.Error($"no object at \"{path}\"");
    }

    /// <summary>
    /// Listeners are a list of <c>{"target": path, "component": "Type", "method": "Name", "arg": value}</c>.
    /// "component" may be "SceneObject" for the object itself (for <c>SetActive</c>). The method must exist now.
    /// </summary>
    private void ReadListeners(JsonElement e, Type eventType, Loc loc, SceneObject? holder, object? existing, Action<object?> set)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Found(loc, "a list of listeners", e);
        var ev = existing ?? Activator.CreateInstance(eventType)!;
        ClearBound(ev);
        set(ev);
        var argType = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var iloc = loc.Index(i++);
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
                    case "arg": arg = p.Value.Clone(); break;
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
                .Where(m => m.Name == method && m.ReturnType == typeof(void) || m.Name == method && m.ReturnType == typeof(bool))
                .Where(m => !m.IsGenericMethodDefinition).ToList();
            if (candidates.Count == 0) throw iloc.Error($"{targetType.Name} has no public method \"{method}\"");

            MethodInfo? chosen;
            if (arg is { } a)
            {
                chosen = candidates.FirstOrDefault(m => m.GetParameters().Length == 1);
                if (chosen == null) throw iloc.Error($"{targetType.Name}.{method} takes no argument, but the listener gives one");
                var box = new object?[1];
                ReadValue(a, chosen.GetParameters()[0].ParameterType, iloc.WithField("arg"), holder, null, v => box[0] = v, false);
                var m = chosen;
                _pending.Add(() =>
                {
                    var t = ResolveListenerTarget(target, targetType, iloc, holder);
                    AddBound(ev, argType, () => m.Invoke(t, box));
                });
                continue;
            }
            chosen = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            MethodInfo? withValue = argType == null ? null :
                candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsAssignableFrom(argType));
            if (withValue != null) chosen = withValue;
            if (chosen == null)
                throw iloc.Error($"{targetType.Name}.{method} needs an argument; give it with \"arg\"");
            var bound = chosen;
            _pending.Add(() =>
            {
                var t = ResolveListenerTarget(target, targetType, iloc, holder);
                if (bound.GetParameters().Length == 0)
                {
                    var action = bound.ReturnType == typeof(void) ? bound.CreateDelegate<Action>(t) : WrapBool(bound, t);
                    AddBound(ev, argType, action);
                }
                else
                {
                    var gen = typeof(BuildContext).GetMethod(nameof(AddTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argType!);
                    gen.Invoke(null, new[] { ev, bound, t });
                }
            });
        }
    }

    private static Action WrapBool(MethodInfo m, object target)
    {
        var f = m.CreateDelegate<Func<bool>>(target);
        return () => f();
    }

    private static void AddTyped<T>(GameEvent<T> ev, MethodInfo m, object target)
    {
        if (m.ReturnType == typeof(void) && m.GetParameters()[0].ParameterType == typeof(T))
            ev.AddBoundListener(m.CreateDelegate<Action<T>>(target));
        else
            ev.AddBoundListener(v => m.Invoke(target, new object?[] { v }));
    }

    private object ResolveListenerTarget(string path, Type targetType, Loc loc, SceneObject? holder)
    {
        var obj = ResolveObject(path, loc, holder);
        if (targetType == typeof(SceneObject)) return obj;
        return obj.GetComponent(targetType) ?? throw loc.Error($"object \"{obj.Transform.Path}\" has no {targetType.Name}");
    }

    private static void ClearBound(object ev)
    {
        ev.GetType().GetMethod("ClearBoundListeners", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(ev, null);
    }

    private static void AddBound(object ev, Type? argType, Action action)
    {
        if (ev is GameEvent plain) { plain.AddBoundListener(action); return; }
        var gen = typeof(BuildContext).GetMethod(nameof(AddIgnoringValue), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(argType!);
        gen.Invoke(null, new object[] { ev, action });
    }

    private static void AddIgnoringValue<T>(GameEvent<T> ev, Action action) => ev.AddBoundListener(_ => action());
}
