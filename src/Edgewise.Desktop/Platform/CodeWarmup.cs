using System.Reflection;
using System.Runtime.CompilerServices;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// Compiles the game's own methods on worker threads while the window opens, so that the first level's load
/// and first frames run code that is already compiled instead of waiting on the JIT one method at a time.
/// Only compiles: nothing runs, no static constructor either, so no game state is touched off the main thread.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Enough threads to be done well before the first level loads, leaving cores for the window and the model reads.</summary>
    public static int Workers => Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    /// <summary>Starts compiling every plain method of <paramref name="assemblies"/> on <paramref name="workers"/> threads.</summary>
    public static Task Start(IReadOnlyList<Assembly> assemblies, int workers)
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies) Collect(assembly, methods);
        workers = Math.Max(1, workers);
        var tasks = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            tasks[w] = Task.Factory.StartNew(() => Compile(methods, first, workers), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        return Task.WhenAll(tasks);
    }

    /// <summary>The methods that can be compiled ahead: with a body, not generic (their type arguments are unknown).</summary>
    public static void Collect(Assembly assembly, List<RuntimeMethodHandle> into)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type == null || type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All)) Add(m, into);
            foreach (var c in type.GetConstructors(All))
                if (!c.IsStatic) Add(c, into);
        }
    }

    private static void Add(MethodBase m, List<RuntimeMethodHandle> into)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        into.Add(m.MethodHandle);
    }

    private static void Compile(List<RuntimeMethodHandle> methods, int first, int step)
    {
        for (int i = first; i < methods.Count; i += step)
        {
            // A method the JIT refuses would be refused on the main thread too, where it surfaces properly.
            try { RuntimeHelpers.PrepareMethod(methods[i]); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }
}
