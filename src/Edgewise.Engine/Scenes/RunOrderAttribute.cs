namespace Edgewise.Engine.Scenes;

/// <summary>
/// Orders a component type's start, updates and physics steps relative to other types: lower runs
/// first, 0 by default. Wiring that needs one start before another says so here and nowhere else.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) => Order = order;
    public int Order { get; }
}
