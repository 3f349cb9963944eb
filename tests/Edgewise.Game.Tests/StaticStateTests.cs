using System.Reflection;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Game.Tests;

public sealed class StaticStateTests
{
    /// <summary>
    /// Every type of the engine or the game with mutable static state must offer a reset, or one test's
    /// singleton or store leaks into the next.
    /// </summary>
    [Fact]
    public void Every_type_with_mutable_statics_has_a_static_reset()
    {
        var assemblies = new[] { typeof(StaticState).Assembly, typeof(GameInfo).Assembly };
        var resets = StaticState.ResetMethods(assemblies).Select(m => m.DeclaringType).ToHashSet();
        var offenders = new List<string>();
        foreach (var asm in assemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                if (type.GetCustomAttribute<CompilerGeneratedAttribute>() != null || type.Name.Contains('<')) continue;
                var mutable = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsLiteral && !f.IsInitOnly && f.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
                    .Where(f => !f.Name.Contains('<'))
                    .ToList();
                if (mutable.Count > 0 && !resets.Contains(type) && !AllowedCaches.Contains(type.FullName!))
                    offenders.Add($"{type.FullName}: {string.Join(", ", mutable.Select(f => f.Name))}");
            }
        }
        Assert.True(offenders.Count == 0, "static state without a [StaticReset]: " + string.Join("; ", offenders));
    }

    // Process-wide caches of what reflection found; they never hold game state.
    private static readonly HashSet<string> AllowedCaches = new()
    {
        "Edgewise.Engine.Content.TypeRegistry",
    };
}
