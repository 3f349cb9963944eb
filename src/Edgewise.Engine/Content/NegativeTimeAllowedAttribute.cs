namespace Edgewise.Engine.Content;

/// <summary>
/// A field named as a time that content may still set below 0, because the component gives that a meaning
/// (say, "at once"). Without it such fields refuse a negative value at load.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NegativeTimeAllowedAttribute : Attribute
{
}
