using System.Reflection;

namespace Edgewise.Engine.Services;

/// <summary>The engine's and the game's assemblies, which content may name types from.</summary>
public static class GameAssemblies
{
    private static readonly object Gate = new();
    private static Assembly[]? _all;

    public static IReadOnlyList<Assembly> All()
    {
        lock (Gate)
        {
            if (_all != null) return _all;
            var set = new List<Assembly> { typeof(GameAssemblies).Assembly };
            // The game is loaded by name so that a host that only references the engine still sees it.
            try { set.Add(Assembly.Load("Edgewise.Game")); }
            catch (FileNotFoundException) { }
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                if (a.GetName().Name is { } n && n.StartsWith("Edgewise.", StringComparison.Ordinal) && !n.EndsWith(".Tests", StringComparison.Ordinal) && !set.Contains(a))
                    set.Add(a);
            _all = set.ToArray();
            return _all;
        }
    }

    /// <summary>Adds an assembly (a test project's own components, say).</summary>
    public static void Add(Assembly assembly)
    {
        lock (Gate)
        {
            var all = All().ToList();
            if (all.Contains(assembly)) return;
            all.Add(assembly);
            _all = all.ToArray();
        }
    }
}
