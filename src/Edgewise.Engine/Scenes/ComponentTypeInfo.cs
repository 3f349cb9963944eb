/*
 * Caches, per component type, its run order and which per-frame methods it overrides, so that
 * Lifecycle puts a component only in the phase lists it needs. Of is the way in: the first request
 * for a type reflects over it, later ones are dictionary lookups.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Edgewise.Engine.Scenes;

/// <summary>What the engine needs to know of a component type, found once by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // The attribute is looked up on base types too; without one the order is 0, so negative
        // orders start earlier.
        RunOrder = type.GetCustomAttribute<RunOrderAttribute>(true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasPause = Overrides(type, nameof(Component.OnApplicationPause));
    }

    public int RunOrder { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasPause { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // Stops short of Component, whose own empty methods must not count. If A overrides Update
        // and B derives from A without declaring it, the walk finds nothing on B, then succeeds on
        // A.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Tracing back to the base definition rules out a method that merely shares the name,
            // such as one declared with "new".
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
