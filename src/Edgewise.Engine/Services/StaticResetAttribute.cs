namespace Edgewise.Engine.Services;

/// <summary>
/// Marks a static, parameterless method that puts a type's static state back to how a fresh process has it.
/// Hosts call every such method before they start, so singletons and stores never leak between tests.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StaticResetAttribute : Attribute
{
}
