/*
 * Scans the given assemblies by reflection for marked static methods, checks that each can be
 * invoked without arguments, then runs them in the order found.
 */
using System.Reflection;

namespace Edgewise.Engine.Services;

/// <summary>Finds and runs every <see cref="StaticResetAttribute"/> method of the given assemblies.</summary>
public static class StaticState
{
    public static IReadOnlyList<MethodInfo> ResetMethods(IEnumerable<Assembly> assemblies)
    {
        var result = new List<MethodInfo>();
        foreach (var asm in assemblies)
        {
            foreach (var type in SafeTypes(asm))
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.GetCustomAttribute<StaticResetAttribute>() == null) continue;
                    // ContainsGenericParameters also rejects a method declared in an open generic
                    // type such as Cache<T>, which reflection cannot invoke.
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                        throw new InvalidOperationException($"{type.FullName}.{m.Name}: a static reset takes no arguments");
                    result.Add(m);
                }
            }
        }
        return result;
    }

    public static void ResetAll(IEnumerable<Assembly> assemblies)
    {
        // The full list is built before the first call, so a badly declared method throws before
        // any state is reset.
        foreach (var m in ResetMethods(assemblies)) m.Invoke(null, null);
    }

    internal static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        // Types holds null for each type that failed to load; the rest are still scanned.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
