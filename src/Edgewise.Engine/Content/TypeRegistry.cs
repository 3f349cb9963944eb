using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Engine.Content;

/// <summary>Types that content names: components by their short name (or full name when two share one), and records.</summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static int _assemblyCount;

    public static Type ResolveComponent(string name) => Resolve(name, typeof(Component), "component type");

    /// <summary>Finds a type by name that can stand where <paramref name="baseType"/> is expected.</summary>
    public static Type Resolve(string name, Type baseType, string what = "type")
    {
        var index = Index();
        if (index.TryGetValue(name, out var list))
        {
            var fits = list.Where(baseType.IsAssignableFrom).Where(t => !t.IsAbstract).ToList();
            if (fits.Count == 1) return fits[0];
            if (fits.Count > 1)
                throw new ContentProblem($"{what} \"{name}\" is ambiguous ({string.Join(", ", fits.Select(t => t.FullName))}); use the full name");
        }
        throw new ContentProblem($"unknown {what} \"{name}\"");
    }

    private static Dictionary<string, List<Type>> Index()
    {
        lock (Gate)
        {
            var assemblies = GameAssemblies.All();
            if (_byName != null && _assemblyCount == assemblies.Count) return _byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                foreach (var t in StaticState.SafeTypes(asm))
                {
                    if (t.IsGenericTypeDefinition || t.Name.StartsWith('<')) continue;
                    Add(map, t.Name, t);
                    if (t.FullName != null) Add(map, t.FullName.Replace('+', '.'), t);
                }
            }
            _byName = map;
            _assemblyCount = assemblies.Count;
            return map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
