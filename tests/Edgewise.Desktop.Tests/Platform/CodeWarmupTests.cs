using System.Reflection;
using Edgewise.Desktop.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

/// <summary>Counts runs of <see cref="WarmupTripwire"/>'s static constructor; kept apart so reading it runs nothing else.</summary>
internal static class WarmupTripwireLog
{
    public static int Runs;
}

/// <summary>A type whose static constructor must not run just because its code was compiled.</summary>
internal sealed class WarmupTripwire
{
    static WarmupTripwire() => WarmupTripwireLog.Runs++;

    public static int Touch() => 1;

    public int Instance() => 2;
}

internal abstract class WarmupAbstract
{
    public abstract void Nothing();

    public static T Generic<T>(T value) => value;
}

internal sealed class WarmupGeneric<T>
{
    private T? _value;

    public T? Swap(T? value) => _value = value;
}

public sealed class CodeWarmupTests
{
    private static List<string> CollectedNames()
    {
        var handles = new List<RuntimeMethodHandle>();
        CodeWarmup.Collect(typeof(CodeWarmupTests).Assembly, handles);
        var names = new List<string>();
        foreach (var h in handles)
        {
            var m = MethodBase.GetMethodFromHandle(h)!;
            names.Add(m.DeclaringType!.Name + "." + m.Name);
        }
        return names;
    }

    [Fact]
    public void Plain_methods_are_collected_and_those_without_known_code_are_left_out()
    {
        var names = CollectedNames();
        Assert.Contains("WarmupTripwire.Touch", names);
        Assert.Contains("WarmupTripwire.Instance", names);
        Assert.Contains("WarmupTripwire..ctor", names);
        // A static constructor would run it; abstract and generic methods have no one code to compile.
        Assert.DoesNotContain("WarmupTripwire..cctor", names);
        Assert.DoesNotContain("WarmupAbstract.Nothing", names);
        Assert.DoesNotContain("WarmupAbstract.Generic", names);
        Assert.DoesNotContain(names, n => n.StartsWith("WarmupGeneric", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Compiling_ahead_runs_no_code_of_the_game_not_even_a_static_constructor()
    {
        Assert.Equal(0, WarmupTripwireLog.Runs);
        await CodeWarmup.Start([typeof(CodeWarmupTests).Assembly, typeof(CodeWarmup).Assembly], workers: 3);
        Assert.Equal(0, WarmupTripwireLog.Runs);
        // The type still works, and its static constructor runs on first use as it would have.
        Assert.Equal(1, WarmupTripwire.Touch());
        Assert.Equal(1, WarmupTripwireLog.Runs);
    }
}
