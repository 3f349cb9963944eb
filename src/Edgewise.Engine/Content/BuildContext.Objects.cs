/*
 * Turns the JSON entries of a scene or template into SceneObject trees. BuildObject is the
 * recursive entry: it checks an entry, then builds a plain object or hands over to BuildInstance,
 * which runs a second BuildContext over the template's tree and lays the entry's changes on top.
 * Component fields go to BindFields, and references read on the way stay pending until Finish.
 * ApplySceneOverrides and AddSceneChildren change objects found through Roots, so Roots must be
 * filled first.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

internal sealed partial class BuildContext
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "active", "transform", "components", "children" };
    /// <summary>
    /// Only an entry with "template" is checked against this set, so "overrides" on a plain object
    /// is an unknown key.
    /// </summary>
    private static readonly HashSet<string> InstanceKeys = new(StringComparer.Ordinal)
        { "template", "name", "tag", "active", "transform", "components", "children", "overrides" };

    /// <summary>Builds one object entry (plain or template instance) under <paramref name="parent"/>, detached from any scene.</summary>
    public SceneObject BuildObject(JsonElement e, Transform? parent, string parentPath, int index, Stack<string> templateStack)
    {
        // Names the entry in errors until its name is known: index 2 under "Room" is "Room/#2",
        // and "#2" without a parent path.
        var defaultPath = (parentPath.Length == 0 ? "" : parentPath + "/") + $"#{index}";
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(File, defaultPath, null, "an object entry must be a JSON object");
        var name = ReadName(e, defaultPath);
        var path = (parentPath.Length == 0 ? "" : parentPath + "/") + name;

        if (e.TryGetProperty("template", out _)) return BuildInstance(e, parent, path, templateStack);

        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) throw new ContentException(File, path, p.Name, "unknown key of an object");

        var obj = new SceneObject(Loader.Runtime, name ?? "Object", null);
        if (parent != null) obj.Transform.SetParent(parent, false);
        if (parent == null && !TemplateRooted) Roots.Add(obj);
        // In a template context the first object built becomes Roots[0], even when it already
        // hangs under a parent outside the template. This must come before BuildChildren, or a
        // child would find Roots empty and register itself.
        if (TemplateRooted && Roots.Count == 0) Roots.Add(obj);
        ApplyHeader(obj, e, path);
        BuildComponents(obj, e, path);
        BuildChildren(obj, e, path, templateStack);
        return obj;
    }

    /// <summary>
    /// A '/' is refused because paths are split on it, so FindRootPath and ResolveObject could not
    /// find such an object.
    /// </summary>
    private string ReadName(JsonElement e, string defaultPath)
    {
        if (!e.TryGetProperty("name", out var n)) return "Object";
        if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()) || n.GetString()!.Contains('/'))
            throw new ContentException(File, defaultPath, "name", "a name is a non-empty text without '/'");
        return n.GetString()!;
    }

    /// <summary>
    /// Runs on new objects and also on a template's finished root, so an absent key leaves the
    /// value alone: an instance without "name" keeps the template's name.
    /// </summary>
    private void ApplyHeader(SceneObject obj, JsonElement e, string path)
    {
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) obj.Name = n.GetString()!;
        if (e.TryGetProperty("tag", out var tag))
            obj.Tag = tag.ValueKind == JsonValueKind.String ? tag.GetString()! : throw new ContentException(File, path, "tag", "expected a text");
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new ContentException(File, path, "active", "expected true or false");
            obj.SetActiveSelfSilently(active.GetBoolean());
        }
        if (e.TryGetProperty("transform", out var t)) ApplyTransform(obj.Transform, t, new Loc(File, path, "transform"));
    }

    /// <summary>
    /// Each key sets its own part, so an instance that gives just "position" keeps the template's
    /// rotation and scale.
    /// </summary>
    private static void ApplyTransform(Transform transform, JsonElement t, Loc loc)
    {
        if (t.ValueKind != JsonValueKind.Object) throw Found(loc, "an object {position, rotation, scale}", t);
        foreach (var p in t.EnumerateObject())
        {
            var ploc = loc.WithField(p.Name);
            switch (p.Name)
            {
                case "position": { var v = ReadFloats(p.Value, ploc, 3, 3); transform.LocalPosition = new Vector3(v[0], v[1], v[2]); break; }
                case "rotation": { var v = ReadFloats(p.Value, ploc, 3, 3); transform.LocalRotation = MathUtil.Euler(v[0], v[1], v[2]); break; }
                // A single number scales evenly: 2 becomes (2, 2, 2).
                case "scale":
                    if (p.Value.ValueKind == JsonValueKind.Number) transform.LocalScale = new Vector3((float)p.Value.GetDouble());
                    else { var v = ReadFloats(p.Value, ploc, 3, 3); transform.LocalScale = new Vector3(v[0], v[1], v[2]); }
                    break;
                default: throw ploc.Error("unknown key of a transform (position, rotation, scale)");
            }
        }
    }

    private void BuildComponents(SceneObject obj, JsonElement e, string path)
    {
        if (!e.TryGetProperty("components", out var comps)) return;
        if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "components", "expected a list of components");
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw new ContentException(File, path, "components", "each component needs a \"type\"");
            var tname = typeName.GetString()!;
            Type type;
            try { type = Loader.Types.ResolveComponent(tname); }
            catch (ContentProblem p) { throw new ContentException(File, path, tname, p.Message); }
            // Checked here because Activator.CreateInstance would fail with an error that names
            // neither the content file nor the object.
            if (type.GetConstructor(Type.EmptyTypes) == null)
                throw new ContentException(File, path, tname, "a component type needs a constructor without arguments");
            var component = (Component)Activator.CreateInstance(type)!;
            obj.AttachComponent(component);
            if (c.TryGetProperty("enabled", out var en))
            {
                if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ContentException(File, path, tname + ".enabled", "expected true or false");
                component.Enabled = en.GetBoolean();
            }
            // "type" and "enabled" were handled above and would otherwise be looked up as fields.
            // obj is the holder, where references starting with "." or ".." begin.
            BindFields(component, c, new Loc(File, path, tname), obj, skip: "type", skip2: "enabled");
        }
    }

    /// <summary>
    /// The index i starts at 0 for each list and serves the "#index" paths in errors.
    /// </summary>
    private void BuildChildren(SceneObject obj, JsonElement e, string path, Stack<string> templateStack)
    {
        if (!e.TryGetProperty("children", out var children)) return;
        if (children.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "children", "expected a list of objects");
        int i = 0;
        foreach (var child in children.EnumerateArray()) BuildObject(child, obj.Transform, path, i++, templateStack);
    }

    /// <summary>
    /// A template instance: the template's tree, built with its own paths, then this entry's name, tag, active,
    /// transform, overrides ("Child/Path:Type.field" or "Type.field" for the root) and extra components and children.
    /// </summary>
    private SceneObject BuildInstance(JsonElement e, Transform? parent, string path, Stack<string> templateStack)
    {
        foreach (var p in e.EnumerateObject())
            if (!InstanceKeys.Contains(p.Name)) throw new ContentException(File, path, p.Name, "unknown key of a template instance");
        var tp = e.GetProperty("template");
        if (tp.ValueKind != JsonValueKind.String) throw new ContentException(File, path, "template", "expected a template path");
        Template template;
        try { template = (Template)Loader.Assets.Load(tp.GetString()!, typeof(Template), default); }
        catch (ContentProblem p) { throw new ContentException(File, path, "template", p.Message); }
        // The stack holds the templates now being built. If A contains B and B contains A, it
        // holds A and B when A turns up again, and the build stops instead of recursing without
        // end.
        if (templateStack.Contains(template.Path))
            throw new ContentException(File, path, "template", $"template \"{template.Path}\" contains itself");

        templateStack.Push(template.Path);
        Loader.InstancedTemplates.Add(template.Path);
        // The template's own context makes paths start at its root and errors name its file.
        // Because the hook list is shared, inner.Finish resolves references but leaves the hooks
        // to the outermost Finish, after the overrides below are in place.
        var inner = new BuildContext(Loader, template.Path, templateRooted: true, _hooks, _hookPlaces);
        var root = inner.BuildObject(template.Root, parent, "", 0, templateStack);
        // Must precede the changes below, so the template's references resolve against its tree as
        // written, before children are added or the root is renamed. A reference set by an
        // override is pending in this context instead, so it is written later and wins.
        inner.Finish();
        // Popped before the extra children are built, so one of them may use the same template
        // again without counting as a cycle.
        templateStack.Pop();

        if (parent == null && !TemplateRooted) Roots.Add(root);
        if (TemplateRooted && Roots.Count == 0) Roots.Add(root);
        ApplyHeader(root, e, path);
        // Applied before the entry's own components and children are added, so overrides reach
        // just what the template supplied.
        if (e.TryGetProperty("overrides", out var overrides)) ApplyOverrides(root, overrides, path);
        BuildComponents(root, e, path);
        BuildChildren(root, e, path, templateStack);
        return root;
    }

    /// <summary>
    /// "Arm/Hand:Light.range" splits at the first colon into a path below the root and the key
    /// "Light.range". No colon, or nothing before it, means the root itself.
    /// </summary>
    private void ApplyOverrides(SceneObject root, JsonElement overrides, string path)
    {
        if (overrides.ValueKind != JsonValueKind.Object) throw new ContentException(File, path, "overrides", "expected an object of \"Type.field\": value");
        foreach (var p in overrides.EnumerateObject())
        {
            var key = p.Name;
            var target = root;
            var colon = key.IndexOf(':');
            if (colon >= 0)
            {
                var sub = key[..colon];
                target = sub.Length == 0 ? root : root.Transform.Find(sub)?.SceneObject
                    ?? throw new ContentException(File, path, key, $"the template has no object \"{sub}\"");
                key = key[(colon + 1)..];
            }
            ApplyOverride(target, key, p, path);
        }
    }

    /// <summary>
    /// A scene's overrides of its base's objects: <c>"Object/Path:Type.field": value</c>, the path from the scene's roots,
    /// or <c>"Object/Path:active": false</c> for an object that starts switched off.
    /// </summary>
    public void ApplySceneOverrides(JsonElement overrides)
    {
        if (overrides.ValueKind != JsonValueKind.Object) throw new ContentException(File, null, "overrides", "expected an object of \"Object/Path:Type.field\": value");
        foreach (var p in overrides.EnumerateObject())
        {
            var colon = p.Name.IndexOf(':');
            // Refuses a missing colon (-1) and an empty path (0): a scene can have several roots,
            // so there is no default object as in a template.
            if (colon <= 0) throw new ContentException(File, null, "overrides." + p.Name, "a scene's override key is \"Object/Path:Type.field\"");
            var target = FindRootPath(p.Name[..colon]) ?? throw new ContentException(File, null, "overrides." + p.Name, $"the scene has no object \"{p.Name[..colon]}\"");
            if (p.Name[(colon + 1)..] == "active")
            {
                // The one thing of an object that is not a component's field: whether it starts switched on.
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ContentException(File, target.Transform.Path, "active", "expected true or false");
                target.SetActiveSelfSilently(p.Value.GetBoolean());
                continue;
            }
            ApplyOverride(target, p.Name[(colon + 1)..], p, "");
        }
    }

    /// <summary>A scene's additions under its base's objects: <c>"Object/Path": [objects]</c>.</summary>
    public void AddSceneChildren(JsonElement children, Stack<string> templateStack)
    {
        if (children.ValueKind != JsonValueKind.Object) throw new ContentException(File, null, "children", "expected an object of \"Object/Path\": [objects]");
        foreach (var p in children.EnumerateObject())
        {
            var parent = FindRootPath(p.Name) ?? throw new ContentException(File, null, "children." + p.Name, $"the scene has no object \"{p.Name}\"");
            if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(File, parent.Transform.Path, "children", "expected a list of objects");
            // Numbering continues after the existing children: with two of them, the first added
            // entry is "#2" in errors.
            int i = parent.Transform.ChildCount;
            foreach (var child in p.Value.EnumerateArray()) BuildObject(child, parent.Transform, parent.Transform.Path, i++, templateStack);
        }
    }

    /// <summary>
    /// Picks the first root with the first segment's name, then goes down one child per segment;
    /// null if the path is empty or a step finds nothing. Empty segments are dropped, so
    /// "/Room//Lamp/" equals "Room/Lamp". Unlike ResolveObject, it gives "." and ".." no special
    /// meaning.
    /// </summary>
    private SceneObject? FindRootPath(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        SceneObject? current = null;
        foreach (var r in Roots)
            if (r.Name == segments[0]) { current = r; break; }
        for (int i = 1; i < segments.Length && current != null; i++) current = current.Transform.Find(segments[i])?.SceneObject;
        return current;
    }

    /// <summary>
    /// The first dot ends the type name: "Light.glow.size" gives the type Light and the field parts
    /// glow and size. The target must already have that component, since an override does not add
    /// one.
    /// </summary>
    private void ApplyOverride(SceneObject target, string key, JsonProperty p, string path)
    {
        var dot = key.IndexOf('.');
        if (dot <= 0) throw new ContentException(File, path, p.Name, "an override key is \"Type.field\" or \"Child/Path:Type.field\"");
        var typeName = key[..dot];
        var fieldPath = key[(dot + 1)..];
        var loc = new Loc(File, target.Transform.Path, typeName + "." + fieldPath);
        Type type;
        try { type = Loader.Types.ResolveComponent(typeName); }
        catch (ContentProblem x) { throw loc.Error(x.Message); }
        var component = target.GetComponent(type) ?? throw loc.Error($"object \"{target.Transform.Path}\" has no {typeName}");
        SetPath(component, fieldPath.Split('.'), 0, p.Value, loc, target);
    }

    /// <summary>
    /// Handles one field name per call until the last part, which is bound like any other field.
    /// Names are looked up on each owner's runtime type, so fields of a derived type can be
    /// reached.
    /// </summary>
    private void SetPath(object owner, string[] parts, int at, JsonElement value, Loc loc, SceneObject holder)
    {
        var fields = FieldCatalog.Of(owner.GetType());
        if (!fields.TryGetValue(parts[at], out var field)) throw loc.Error($"{owner.GetType().Name} has no field \"{parts[at]}\"");
        if (at == parts.Length - 1)
        {
            // The last argument is true when owner is a boxed struct; ReadValue then refuses
            // references, which would be written to the box after it was copied back.
            BindField(owner, field, value, loc, holder, owner.GetType().IsValueType);
            return;
        }
        // For a struct this is a boxed copy, so changes reach the owner only through SetValue
        // after the recursive call. For a.b.c, c is set in b, b is written into a, then a into the
        // component.
        var inner = field.GetValue(owner);
        if (inner == null)
        {
            // An empty record is created on demand. A text or array has no constructor without
            // arguments, so a path through a null one ends in this error.
            if (field.FieldType.GetConstructor(Type.EmptyTypes) == null && !field.FieldType.IsValueType)
                throw loc.Error($"{parts[at]} is empty and cannot be made here");
            inner = Activator.CreateInstance(field.FieldType)!;
        }
        SetPath(inner, parts, at + 1, value, loc, holder);
        field.SetValue(owner, inner); // writes back boxed structs
    }

    internal static FieldInfo? FindField(Type type, string name) => FieldCatalog.Of(type).GetValueOrDefault(name);
}
