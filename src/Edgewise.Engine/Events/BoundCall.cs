using System.Reflection;

namespace Edgewise.Engine.Events;

/// <summary>Typed calls made once, at load, for listeners wired in content.</summary>
internal static class BoundCall
{
    /// <summary>A call of a method without parameters; a bool result is dropped.</summary>
    public static Action WithoutArgument(MethodInfo method, object target)
    {
        if (method.ReturnType == typeof(void)) return method.CreateDelegate<Action>(target);
        var call = method.CreateDelegate<Func<bool>>(target);
        return () => call();
    }

    /// <summary>
    /// A call of a one-parameter method with a constant argument, typed over the parameter's type so that
    /// the argument is held as itself (never boxed per call). Null when the argument does not fit the parameter.
    /// </summary>
    public static Action? WithConstant(MethodInfo method, object target, object? argument)
    {
        var parameter = method.GetParameters()[0].ParameterType;
        if (parameter.IsByRef || parameter.IsPointer || parameter.ContainsGenericParameters) return null;
        var maker = (ConstantCall)Activator.CreateInstance(typeof(ConstantCall<>).MakeGenericType(parameter))!;
        return maker.Make(method, target, argument);
    }

    private abstract class ConstantCall
    {
        public abstract Action? Make(MethodInfo method, object target, object? argument);
    }

    private sealed class ConstantCall<TArg> : ConstantCall
    {
        public override Action? Make(MethodInfo method, object target, object? argument)
        {
            TArg value;
            if (argument is TArg typed) value = typed;
            else if (argument == null && default(TArg) == null) value = default!;
            else return null;
            if (method.ReturnType == typeof(void))
            {
                var call = method.CreateDelegate<Action<TArg>>(target);
                return () => call(value);
            }
            var func = method.CreateDelegate<Func<TArg, bool>>(target);
            return () => func(value);
        }
    }
}
