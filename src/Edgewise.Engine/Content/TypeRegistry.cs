using System.Collections.Concurrent;
using System.Reflection;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Engine.Content;

/// <summary>
/// Types that one runtime's content may name: components by their short name (or full name when two share
/// one), and records, from the engine and the content assemblies its options list.
/// </summary>
public sealed class TypeRegistry
{
    // What reflection found in each assembly, kept for the process: it never changes and never holds game state.
    private static readonly ConcurrentDictionary<Assembly, Dictionary<string, List<Type>>> ByAssembly = new();

    private readonly Assembly[] _assemblies;

    public TypeRegistry(IEnumerable<Assembly> contentAssemblies)
    {
        var set = new List<Assembly> { typeof(TypeRegistry).Assembly };
        foreach (var a in contentAssemblies)
            if (!set.Contains(a)) set.Add(a);
        _assemblies = set.ToArray();
    }

    /// <summary>The engine's assembly first, then the content assemblies in the order given.</summary>
    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public Type ResolveComponent(string name) => Resolve(name, typeof(Component), "component type");

    /// <summary>Finds a type by name that can stand where <paramref name="baseType"/> is expected.</summary>
    public Type Resolve(string name, Type baseType, string what = "type")
    {
        var fits = new List<Type>(1);
        foreach (var asm in _assemblies)
        {
            if (!Index(asm).TryGetValue(name, out var list)) continue;
            foreach (var t in list)
                if (baseType.IsAssignableFrom(t) && !t.IsAbstract && !fits.Contains(t)) fits.Add(t);
        }
        if (fits.Count == 1) return fits[0];
        if (fits.Count > 1)
            throw new ContentProblem($"{what} \"{name}\" is ambiguous ({string.Join(", ", fits.Select(t => t.FullName))}); use the full name");
        throw new ContentProblem($"unknown {what} \"{name}\"");
    }

    private static Dictionary<string, List<Type>> Index(Assembly asm) => ByAssembly.GetOrAdd(asm, static a =>
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in StaticState.SafeTypes(a))
        {
            if (t.IsGenericTypeDefinition || t.Name.StartsWith('<')) continue;
            Add(map, t.Name, t);
            if (t.FullName != null) Add(map, t.FullName.Replace('+', '.'), t);
        }
        return map;
    });

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
