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

internal abstract class WarmupBase
{
    public abstract int Overridden();

    public virtual int Virtual() => 3;
}

internal interface IWarmupCall
{
    int Implicit();

    int Explicit();
}

/// <summary>Methods called only by the test that checks they were compiled ahead, so nothing else compiles them first.</summary>
internal sealed class WarmupCalls : WarmupBase, IWarmupCall
{
    public override int Overridden() => 4;

    public override int Virtual() => 5;

    public int Implicit() => 6;

    int IWarmupCall.Explicit() => 7;

    public static int Plain() => 8;

    // The list's methods over a value type are code of their own; the switch ahead of them checks the code reader
    // walks over a jump table to the calls after it.
    public static int UsesList(int pick)
    {
        int start = pick switch { 0 => 1, 1 => 2, 2 => 3, 3 => 4, _ => 0 };
        var list = new List<WarmupValue>(4);
        list.Add(new WarmupValue(start));
        return list.Count + list[0].Number;
    }
}

internal readonly record struct WarmupValue(int Number);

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

    [Fact]
    public void The_generic_calls_are_collected_with_their_type_arguments()
    {
        var calls = new List<(RuntimeMethodHandle Method, RuntimeTypeHandle[] Arguments)>();
        CodeWarmup.CollectCalls(typeof(CodeWarmupTests).Assembly, calls);
        var list = typeof(List<WarmupValue>);
        foreach (var expected in new MethodBase[] { list.GetMethod("Add")!, list.GetProperty("Count")!.GetMethod!, list.GetConstructor([typeof(int)])! })
        {
            var found = calls.FindAll(c => c.Method.Equals(expected.MethodHandle));
            var call = Assert.Single(found);
            Assert.Equal(typeof(WarmupValue), Type.GetTypeFromHandle(Assert.Single(call.Arguments)));
        }
    }

    public static TheoryData<string> FirstCalls() => ["override", "virtual", "interface", "explicit interface", "plain", "generic over a value type"];

    /// <summary>
    /// Compiled ahead means the first call compiles nothing on the calling thread. Interface methods are the ones the
    /// runtime skips unless their entry point is asked for first; a generic instantiation over a value type is the
    /// one a plain method's compiling never covers.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstCalls))]
    public async Task A_method_compiled_ahead_compiles_nothing_at_its_first_call(string kind)
    {
        await CodeWarmup.Start([typeof(CodeWarmupTests).Assembly], workers: 2);
        WarmupBase through = new WarmupCalls();
        IWarmupCall called = (IWarmupCall)through;
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = kind switch
        {
            "override" => through.Overridden(),
            "virtual" => through.Virtual(),
            "interface" => called.Implicit(),
            "explicit interface" => called.Explicit(),
            "plain" => WarmupCalls.Plain(),
            _ => WarmupCalls.UsesList(2),
        };
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.NotEqual(0, result);
        Assert.Equal(0, compiled);
    }
}
