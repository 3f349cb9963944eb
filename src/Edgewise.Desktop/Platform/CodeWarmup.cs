using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Compiles the game's own methods on worker threads while the window opens, so that the first level's load
/// and first frames run code that is already compiled instead of waiting on the JIT one method at a time.
/// Only compiles: nothing runs, no static constructor either, so no game state is touched off the main thread.
/// </summary>
/// <remarks>
/// Besides the plain methods, the generic ones they call get compiled for the type arguments they are called
/// with (<c>Dictionary&lt;SomeKey, Mesh&gt;.TryGetValue</c>, <c>List&lt;Vector3&gt;.Add</c>): such an
/// instantiation has code of its own, which the runtime's precompiled framework does not hold, so without this
/// the first load compiles them on the spot, on the load's worker and on the window's thread.
/// </remarks>
public static class CodeWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Enough threads to be done well before the first level loads, leaving cores for the window and the model reads.</summary>
    public static int Workers => Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    /// <summary>
    /// Starts compiling every plain method of <paramref name="assemblies"/>, and the generic instantiations
    /// they call, on <paramref name="workers"/> threads; even the listing runs off the calling thread.
    /// </summary>
    public static Task Start(IReadOnlyList<Assembly> assemblies, int workers)
    {
        workers = Math.Max(1, workers);
        return Task.Factory.StartNew(() =>
        {
            var methods = new List<RuntimeMethodHandle>();
            foreach (var assembly in assemblies) Collect(assembly, methods);
            var tasks = new Task[workers];
            for (int w = 0; w < workers; w++)
            {
                int first = w;
                tasks[w] = Task.Factory.StartNew(() => Compile(methods, first, workers), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
            // The calls are read while the plain methods compile, and compiled after them.
            var generic = new List<(RuntimeMethodHandle Method, RuntimeTypeHandle[] Arguments)>();
            foreach (var assembly in assemblies) CollectCalls(assembly, generic);
            Task.WaitAll(tasks);
            for (int w = 0; w < workers; w++)
            {
                int first = w;
                tasks[w] = Task.Factory.StartNew(() => Compile(generic, first, workers), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
            return Task.WhenAll(tasks);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The methods that can be compiled ahead: with a body, not generic (their type arguments are unknown).</summary>
    public static void Collect(Assembly assembly, List<RuntimeMethodHandle> into)
    {
        foreach (var type in TypesOf(assembly))
        {
            if (type == null || type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All))
                if (HasOwnCode(m)) into.Add(m.MethodHandle);
            foreach (var c in type.GetConstructors(All))
                if (!c.IsStatic && HasOwnCode(c)) into.Add(c.MethodHandle);
        }
    }

    /// <summary>
    /// The generic methods and the methods of generic types, with their type arguments, that <paramref
    /// name="assembly"/>'s plain methods call (read from their code), each once; and, a few calls deep, those
    /// that such an instantiation over a value type calls in turn (a dictionary's lookup calls its own helpers).
    /// </summary>
    public static void CollectCalls(Assembly assembly, List<(RuntimeMethodHandle Method, RuntimeTypeHandle[] Arguments)> into)
    {
        var seen = new HashSet<MethodBase>();
        foreach (var type in TypesOf(assembly))
        {
            if (type == null || type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All))
                if (!m.ContainsGenericParameters) ScanCalls(m, null, null, 0, seen, into);
            foreach (var c in type.GetConstructors(All)) ScanCalls(c, null, null, 0, seen, into);
        }
    }

    // How far into the instantiations' own calls the reading goes.
    private const int CallDepth = 3;

    private static void ScanCalls(MethodBase caller, Type[]? typeArguments, Type[]? methodArguments, int depth, HashSet<MethodBase> seen, List<(RuntimeMethodHandle, RuntimeTypeHandle[])> into)
    {
        byte[]? il;
        try { il = caller.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException or MemberAccessException) { return; }
        if (il == null) return;
        var module = caller.Module;
        for (int at = 0; at < il.Length;)
        {
            int code = il[at++];
            if (code == 0xFE && at < il.Length) code = 0xFE00 | il[at++];
            // Not code this reader knows: the rest of the method is left alone.
            if (!Operands.TryGetValue(code, out var operand)) return;
            if (operand == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                var callee = Resolve(module, BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                if (callee != null && seen.Add(callee) && AddCall(callee, into) is { } arguments && depth < CallDepth && HasValueArgument(arguments))
                    ScanCalls(callee, callee.DeclaringType!.IsConstructedGenericType ? callee.DeclaringType.GenericTypeArguments : null,
                        callee.IsGenericMethod ? callee.GetGenericArguments() : null, depth + 1, seen, into);
            }
            at += OperandSize(operand, il, at);
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try { return module.ResolveMethod(token, typeArguments, methodArguments); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException) { return null; }
    }

    private static bool HasValueArgument(Type[] arguments)
    {
        foreach (var a in arguments)
            if (a.IsValueType) return true;
        return false;
    }

    /// <summary>Lists <paramref name="callee"/> when it is generic code with known arguments; returns them (type's, then method's).</summary>
    private static Type[]? AddCall(MethodBase callee, List<(RuntimeMethodHandle, RuntimeTypeHandle[])> into)
    {
        if (callee.ContainsGenericParameters || !HasOwnCode(callee)) return null;
        var owner = callee.DeclaringType;
        bool ownerGeneric = owner is { IsConstructedGenericType: true };
        if (!ownerGeneric && !callee.IsGenericMethod) return null;
        var arguments = new List<Type>();
        if (ownerGeneric) arguments.AddRange(owner!.GenericTypeArguments);
        if (callee.IsGenericMethod) arguments.AddRange(callee.GetGenericArguments());
        var handles = new RuntimeTypeHandle[arguments.Count];
        for (int i = 0; i < handles.Length; i++) handles[i] = arguments[i].TypeHandle;
        into.Add((callee.MethodHandle, handles));
        return arguments.ToArray();
    }

    // Every opcode's operand kind, from the runtime's own table of them.
    private static readonly Dictionary<int, OperandType> Operands = ReadOperands();

    private static Dictionary<int, OperandType> ReadOperands()
    {
        var map = new Dictionary<int, OperandType>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) map[(ushort)op.Value] = op.OperandType;
        return map;
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    private static Type?[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types; }
    }

    private static bool HasOwnCode(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        return (m.Attributes & MethodAttributes.PinvokeImpl) == 0;
    }

    // A method the JIT refuses would be refused on the main thread too, where it surfaces properly.
    private static void Compile(List<RuntimeMethodHandle> methods, int first, int step)
    {
        for (int i = first; i < methods.Count; i += step)
        {
            try
            {
                // A method that implements an interface has no entry point until something asks for one, and
                // without it the runtime takes the method for prepared and compiles nothing (every content hook and
                // the like). Asking for its address makes the entry point and runs nothing.
                _ = methods[i].GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(methods[i]);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }

    private static void Compile(List<(RuntimeMethodHandle Method, RuntimeTypeHandle[] Arguments)> methods, int first, int step)
    {
        for (int i = first; i < methods.Count; i += step)
        {
            try
            {
                _ = methods[i].Method.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(methods[i].Method, methods[i].Arguments);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }
}
