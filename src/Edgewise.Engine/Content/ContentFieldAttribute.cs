namespace Edgewise.Engine.Content;

/// <summary>Lets content set a non-public field (public fields bind by name without it).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute
{
}
