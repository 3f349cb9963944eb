/*
 * Converts JSON values into fields by reflection, with errors that name the place in the content.
 * BindField checks the rules of a field and calls ReadValue, which queues references for later and
 * lets ReadPlain convert the rest; ReadPlain comes back to ReadValue for list items and, through
 * BindFieldsInto, to BindField for nested records. Values are delivered through a set callback
 * because some can be written only once the tree is complete. Finish must therefore follow the
 * building: it runs the queue, then the IContentLoaded hooks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Edgewise.Engine.Events;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Content;

/// <summary>
/// Reads values of one content file into fields. References to objects, components and listeners are
/// recorded while the tree is built and resolved in <see cref="Finish"/>, once every object exists.
/// </summary>
internal sealed partial class BuildContext
{
    /// <summary>
    /// Run in the order they were added, so of two references set on the same field the later one
    /// wins.
    /// </summary>
    private readonly List<Action> _pending = new();
    /// <summary>
    /// A target is added after its fields are bound, so a nested record's hook runs before that of
    /// the component holding it.
    /// </summary>
    private readonly List<IContentLoaded> _hooks;
    // Where each nested record sat, so its complaint names the field that holds it (shared like the hooks).
    private readonly Dictionary<IContentLoaded, Loc> _hookPlaces;

    /// <summary>
    /// Passing sharedHooks marks a nested context, which adds to the caller's list and leaves
    /// running it to the caller. Passing sharedRoots lets paths find objects already in that list.
    /// </summary>
    public BuildContext(ContentLoader loader, string file, bool templateRooted, List<IContentLoaded>? sharedHooks = null,
        Dictionary<IContentLoaded, Loc>? sharedPlaces = null, List<SceneObject>? sharedRoots = null)
    {
        Roots = sharedRoots ?? new List<SceneObject>();
        Loader = loader;
        File = file;
        TemplateRooted = templateRooted;
        _hooks = sharedHooks ?? new List<IContentLoaded>();
        // Compared by reference, so two records that are equal by value keep separate places.
        _hookPlaces = sharedPlaces ?? new Dictionary<IContentLoaded, Loc>(ReferenceEqualityComparer.Instance);
        OwnsHooks = sharedHooks == null;
    }

    public ContentLoader Loader { get; }
    public string File { get; }

    /// <summary>Paths in a template start at the template's root object; in a scene, at the scene's roots.</summary>
    public bool TemplateRooted { get; }
    public List<SceneObject> Roots { get; }
    public List<IContentLoaded> Hooks => _hooks;
    public Dictionary<IContentLoaded, Loc> HookPlaces => _hookPlaces;
    private bool OwnsHooks { get; }

    /// <summary>Resolves every recorded reference and listener, then (for the outermost file) runs the loaded hooks.</summary>
    public void Finish()
    {
        // References come first, so a hook finds them set. The index loop also runs actions added
        // while it is under way, where foreach would throw.
        for (int i = 0; i < _pending.Count; i++) _pending[i]();
        _pending.Clear();
        if (!OwnsHooks) return;
        foreach (var h in _hooks)
        {
            try { h.OnContentLoaded(); }
            catch (ContentProblem e)
            {
                // A nested record has no object path, so its noted place is used, extended by the
                // field the hook named, if any. Components bound by BindFields have no noted place
                // and are named below by their object's path.
                if (_hookPlaces.TryGetValue(h, out var place)) throw (e.Field == null ? place : place.WithField(e.Field)).Error(e.Message);
                var where = h is Component c ? c.SceneObject.Transform.Path : null;
                // A component Door complaining about speed gives "Door.speed"; without a field,
                // just the type name.
                var field = e.Field == null ? h.GetType().Name : h is Component ? h.GetType().Name + "." + e.Field : e.Field;
                throw new ContentException(File, where, field, e.Message);
            }
            catch (Exception e) when (e is not ContentException)
            {
                // A check that trips over what the file holds is still the file's fault: name it, not a trace.
                var problem = $"{h.GetType().Name} cannot use what the file holds ({e.GetType().Name}: {e.Message})";
                if (_hookPlaces.TryGetValue(h, out var place)) throw place.Error(problem, e);
                var where = h is Component c ? c.SceneObject.Transform.Path : null;
                throw new ContentException(File, where, h.GetType().Name, problem, e);
            }
        }
    }

    /// <summary>
    /// Binds a component's JSON entry. Fields without a key keep the value they had after
    /// construction, and an unknown key is an error. The caller names the keys it has handled
    /// itself in skip and skip2.
    /// </summary>
    public void BindFields(object target, JsonElement obj, Loc loc, SceneObject? holder, string? skip = null, string? skip2 = null)
    {
        var fields = FieldCatalog.Of(target.GetType());
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Name == skip || p.Name == skip2) continue;
            var floc = loc.WithField(p.Name);
            if (!fields.TryGetValue(p.Name, out var field))
                throw floc.Error($"{target.GetType().Name} has no field \"{p.Name}\"");
            BindField(target, field, p.Value, floc, holder, inStruct: target.GetType().IsValueType);
        }
        if (target is IContentLoaded hook && !_hooks.Contains(hook)) _hooks.Add(hook);
    }

    /// <summary>
    /// Applies the rules that depend on the field, then lets ReadValue convert. inStruct tells that
    /// target is a boxed struct or sits inside one.
    /// </summary>
    public void BindField(object target, FieldInfo field, JsonElement value, Loc loc, SceneObject? holder, bool inStruct)
    {
        // A list, text or record the code declares as never null gets no null from content either: the code
        // would meet it later as a crash with no file named.
        if (value.ValueKind == JsonValueKind.Null && !field.FieldType.IsValueType && !IsSceneReference(field.FieldType) &&
            !typeof(GameEvent).IsAssignableFrom(field.FieldType) && FieldCatalog.RefusesNull(field))
            throw Found(loc, ExpectedInsteadOfNull(field.FieldType), value);
        if (value.ValueKind == JsonValueKind.Array) RefuseNullItems(field, value, loc);
        // Covers fields of exactly float or double: fadeDuration takes 0 but not -0.5, unless the
        // attribute allows it. IsDuration needs more than four letters, so a field named just
        // "Time" is not checked.
        if (value.ValueKind == JsonValueKind.Number && (field.FieldType == typeof(float) || field.FieldType == typeof(double)) &&
            IsDuration(field.Name) && value.GetDouble() < 0 && !field.IsDefined(typeof(NegativeTimeAllowedAttribute), false))
            throw Found(loc, "a time of 0 or more seconds", value);
        // Fetched so that a record already in the field can be filled in place.
        var current = field.GetValue(target);
        ReadValue(value, field.FieldType, loc, holder, current, v => field.SetValue(target, v), inStruct);
    }

    // The same for the items of a list whose item type is declared never null: a null record in a list would
    // be met by the code that walks it, as a crash with no file named.
    private static void RefuseNullItems(FieldInfo field, JsonElement list, Loc loc)
    {
        var type = field.FieldType;
        var item = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        // Value types are left to ReadValue, which accepts null for a nullable item and otherwise
        // has ReadPlain refuse it. Scene references may be null.
        if (item == null || item.IsValueType || IsSceneReference(item) || typeof(GameEvent).IsAssignableFrom(item) || !FieldCatalog.RefusesNullItems(field)) return;
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.Null) throw Found(loc.Index(i), ExpectedInsteadOfNull(item), e);
            i++;
        }
    }

    /// <summary>Reads <paramref name="e"/> as a <paramref name="type"/> and hands it to <paramref name="set"/>, now or once references resolve.</summary>
    public void ReadValue(JsonElement e, Type type, Loc loc, SceneObject? holder, object? existing, Action<object?> set, bool inStruct)
    {
        // For a field such as int?, null is set at once and anything else is read as a plain int.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (e.ValueKind == JsonValueKind.Null) { set(null); return; }
            type = nullable;
        }

        if (typeof(IBindableEvent).IsAssignableFrom(type) && !type.IsInterface)
        {
            ReadListeners(e, type, loc, holder, existing, set);
            return;
        }
        if (IsSceneReference(type) || IsInterfaceReference(type, e))
        {
            // A reference is written in Finish, but by then the struct has been copied from its
            // box into its owner, so the write would miss it.
            if (inStruct) throw loc.Error("references inside a struct are not supported");
            ReadReference(e, type, loc, holder, set);
            return;
        }
        set(ReadPlain(e, type, loc, holder, existing, inStruct));
    }

    private static bool IsSceneReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    // A field typed by an interface takes a reference to the component that implements it, so a subsystem can
    // name what it needs of a component without leaning on the folder the component lives in.
    private static bool IsInterfaceReference(Type type, JsonElement e) =>
        type.IsInterface && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out _);

    /// <summary>
    /// The order of cases matters: simple types, lists, null, assets, and last a record written out
    /// in place. existing serves only that last case; arrays and lists are made anew, so content
    /// replaces a default list and does not add to it.
    /// </summary>
    private object? ReadPlain(JsonElement e, Type type, Loc loc, SceneObject? holder, object? existing, bool inStruct)
    {
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Found(loc, "a text", e);
        }
        if (type == typeof(bool))
            return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Found(loc, "true or false", e) };
        if (type == typeof(int)) return ReadInt(e, loc);
        if (type == typeof(float)) return ReadFloat(e, loc);
        if (type == typeof(double)) return ReadNumber(e, loc);
        if (type == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Found(loc, "a whole number", e);
        if (type.IsEnum) return ReadEnum(e, type, loc);
        if (type == typeof(Vector2)) { var v = ReadFloats(e, loc, 2, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(e, loc, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadFloats(e, loc, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Written as three angles, like a transform's "rotation", not as four components.
        if (type == typeof(Quaternion)) { var v = ReadFloats(e, loc, 3, 3); return MathUtil.Euler(v[0], v[1], v[2]); }
        if (type == typeof(Color)) return ReadColor(e, loc);

        if (type.IsArray)
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Found(loc, "a list", e);
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, e.GetArrayLength());
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // A fresh variable per turn, because the callback may run only in Finish. Had it
                // captured i, the references in a list of three would all aim at index 3.
                int index = i++;
                ReadValue(item, elementType, loc.Index(index), holder, null, v => array.SetValue(v, index), inStruct);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) throw Found(loc, "a list", e);
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                int index = i++;
                // Reserves the slot, so an item whose reference resolves later keeps its position.
                // Structs need a default instance because their list does not accept null.
                list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
                ReadValue(item, elementType, loc.Index(index), holder, null, v => list[index] = v, inStruct);
            }
            return list;
        }

        if (e.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw Found(loc, "a value", e) : null;

        // A type with its own field named "asset" is read as a record instead. The loader gets the
        // whole element along with the path.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var assetPath) && !FieldCatalog.Of(type).ContainsKey("asset"))
        {
            if (assetPath.ValueKind != JsonValueKind.String) throw loc.Error("\"asset\" must be a path under content/");
            try { return Loader.Assets.Load(assetPath.GetString()!, type, e); }
            catch (ContentProblem p) { throw loc.Error(p.Message); }
        }

        if (e.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && type != typeof(object))
        {
            var concrete = type;
            // Lets content choose the class to create for a field of a base type. If the declared
            // type has a field named "type", the key is ordinary data.
            if (e.TryGetProperty("type", out var typeName) && !FieldCatalog.Of(type).ContainsKey("type"))
            {
                if (typeName.ValueKind != JsonValueKind.String) throw loc.Error("\"type\" must be a type name");
                try { concrete = Loader.Types.Resolve(typeName.GetString()!, type); }
                catch (ContentProblem p) { throw loc.Error(p.Message); }
            }
            if (typeof(Template).IsAssignableFrom(concrete)) throw Found(loc, "an asset reference", e);
            object instance;
            // Reused only if the type matches exactly. With speed 2 and delay 1 in the field,
            // {"speed": 5} leaves delay at 1; a different "type" starts from that class's own
            // defaults.
            if (existing != null && existing.GetType() == concrete) instance = existing;
            else if (concrete.IsValueType) instance = Activator.CreateInstance(concrete)!;
            else if (!concrete.IsAbstract && concrete.GetConstructor(Type.EmptyTypes) != null) instance = Activator.CreateInstance(concrete)!;
            else throw loc.Error($"{concrete.Name} cannot be written out in content");
            // Once inside a struct, inStruct stays true further down, even for a class the struct
            // holds.
            BindFieldsInto(instance, e, loc, holder, inStruct || concrete.IsValueType);
            return instance;
        }

        throw Found(loc, DescribeExpected(type), e);
    }

    private void BindFieldsInto(object instance, JsonElement e, Loc loc, SceneObject? holder, bool inStruct)
    {
        var fields = FieldCatalog.Of(instance.GetType());
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type" && !fields.ContainsKey("type")) continue;
            var floc = loc.WithField(p.Name);
            if (!fields.TryGetValue(p.Name, out var field))
                throw floc.Error($"{instance.GetType().Name} has no field \"{p.Name}\"");
            BindField(instance, field, p.Value, floc, holder, inStruct);
        }
        // The place is noted only the first time, so binding the same instance again, as an
        // override can, keeps the earlier one.
        if (instance is IContentLoaded hook && !_hooks.Contains(hook))
        {
            _hooks.Add(hook);
            _hookPlaces[hook] = loc;
        }
    }

    /// <summary>
    /// Fields named as a span of seconds (<c>loseScreenDelay</c>, <c>moveTime</c>, <c>fadeDuration</c>): a
    /// negative one cannot work (a wait that never starts, a tween that runs backwards), so content cannot set one.
    /// </summary>
    internal static bool IsDuration(string name) =>
        name.Length > 4 && (name.EndsWith("Time", StringComparison.Ordinal) || name.EndsWith("Delay", StringComparison.Ordinal) ||
                            name.EndsWith("Duration", StringComparison.Ordinal));

    private static string ExpectedInsteadOfNull(Type type) =>
        type == typeof(string) ? "a text" :
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) ? "a list" : DescribeExpected(type);

    private static string DescribeExpected(Type type) => type.IsClass ? $"a {type.Name} (an object)" : $"a {type.Name}";

    private static ContentException Found(Loc loc, string expected, JsonElement e) =>
        loc.Error($"expected {expected}, found {Describe(e)}");

    /// <summary>
    /// Simple values appear as written, quotes included. Longer ones are cut to 40 characters: 37
    /// of the text and three dots.
    /// </summary>
    internal static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.Null => "null",
            _ => raw,
        };
    }

    private static int ReadInt(JsonElement e, Loc loc)
    {
        // The kind is checked first because TryGetInt32 throws on anything but a number. It
        // returns false for 1.5 and for 3000000000, which is beyond int.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) return i;
        throw Found(loc, "a whole number", e);
    }

    // A number too big for its type would reach the code as infinity, and durations, lengths and counts made
    // from it fail far from the file that named it.
    private static double ReadNumber(JsonElement e, Loc loc)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Found(loc, "a number", e);
        double d = e.GetDouble();
        return double.IsFinite(d) ? d : throw Found(loc, "a number within range", e);
    }

    private static float ReadFloat(JsonElement e, Loc loc)
    {
        // Checked again after narrowing: 1e39 is a finite double but becomes infinity as a float.
        float f = (float)ReadNumber(e, loc);
        return float.IsFinite(f) ? f : throw Found(loc, "a number within range", e);
    }

    /// <summary>
    /// Text must equal a member's name exactly, case included, so a comma-separated list that
    /// Enum.Parse would take is refused. A number must be the value of a defined member.
    /// </summary>
    private static object ReadEnum(JsonElement e, Type type, Loc loc)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            foreach (var name in Enum.GetNames(type))
                if (name == s) return Enum.Parse(type, name);
            throw loc.Error($"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Enum.IsDefined(type, n))
            return Enum.ToObject(type, n);
        throw Found(loc, $"one of {string.Join(", ", Enum.GetNames(type))}", e);
    }

    /// <summary>
    /// Both min and max are allowed lengths. A bad item is reported with its own index.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, Loc loc, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Found(loc, min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers", e);
        var result = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = ReadFloat(item, loc.Index(i));
            i++;
        }
        return result;
    }

    private static Color ReadColor(JsonElement e, Loc loc)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString()!, out var c) ? c : throw Found(loc, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", e);
        var v = ReadFloats(e, loc, 3, 4);
        // Three numbers mean full opacity: [1, 0, 0] becomes (1, 0, 0, 1).
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// The decimal mark is a dot whatever the machine's culture, so 0.5 gives "0.5" and not "0,5".
    /// </summary>
    internal static string FormatNumber(double d) => d.ToString(CultureInfo.InvariantCulture);
}
