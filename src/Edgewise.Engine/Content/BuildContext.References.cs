/*
 * Reads references to objects and components and turns them into live instances in two stages.
 * ReadReference checks the JSON and the types while the tree is being built and queues an action
 * in _pending; Finish later runs it, going through ResolveTarget to ResolveObject. The wait is
 * needed because a reference may name an object that is built after the one holding it.
 */
using System.Text.Json;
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
            // Reports a mismatch while reading. SceneObject and Transform fields take any
            // component type here, since ResolveTarget gives them the object or its transform
            // without looking the component up.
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
        // "component" narrows the search when the field's type is a base class or interface that
        // several components could satisfy.
        var wanted = componentType ?? type;
        return obj.GetComponent(wanted) ?? throw loc.Error($"object \"{obj.Transform.Path}\" has no {wanted.Name}");
    }

    public SceneObject ResolveObject(string path, Loc loc, SceneObject? holder)
    {
        // Only whole "." and ".." segments count: "../Door" is relative, "..Door" is a plain name.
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
            // The path leaves out the root's own name, so an empty path gives the root itself.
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
                // From a Lamp beside Door, "../Door" climbs to their shared parent and then finds
                // Door below it.
                current = current.Transform.Parent?.SceneObject ?? throw loc.Error($"path \"{path}\" climbs above the top");
                continue;
            }
            current = current.Transform.Find(s)?.SceneObject;
        }
        return current ?? throw loc.Error($"no object at \"{path}\"");
    }
}
