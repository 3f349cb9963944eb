using System.Collections.Concurrent;
using System.Reflection;

namespace Edgewise.Engine.Content;

/// <summary>The fields content may set on a type: public instance fields and those marked <see cref="ContentFieldAttribute"/>.</summary>
public static class FieldCatalog
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = new();

    private static readonly ConcurrentDictionary<FieldInfo, bool> NotNull = new();

    private static readonly ConcurrentDictionary<FieldInfo, bool> NotNullItems = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>True when <paramref name="field"/> is declared without '?' in nullable-aware code, so null does not fit.</summary>
    public static bool RefusesNull(FieldInfo field) =>
        NotNull.GetOrAdd(field, f => new NullabilityInfoContext().Create(f).WriteState == NullabilityState.NotNull);

    /// <summary>True when <paramref name="field"/> is a list or array whose items are declared without '?'.</summary>
    public static bool RefusesNullItems(FieldInfo field) =>
        NotNullItems.GetOrAdd(field, static f =>
        {
            var info = new NullabilityInfoContext().Create(f);
            var item = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
            return item != null && !item.Type.IsValueType && item.WriteState == NullabilityState.NotNull;
        });

    private static IReadOnlyDictionary<string, FieldInfo> Build(Type type)
    {
        var result = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool bindable = f.IsPublic || f.GetCustomAttribute<ContentFieldAttribute>() != null;
                if (!bindable || result.ContainsKey(f.Name)) continue;
                result[f.Name] = f;
            }
        }
        return result;
    }
}
