namespace Edgewise.Engine.Content;

/// <summary>
/// Thrown by value readers, asset loaders and content checks; the loader adds the file, object and field.
/// A check of a whole record may name the <see cref="Field"/> at fault itself.
/// </summary>
public sealed class ContentProblem : Exception
{
    public ContentProblem(string problem, string? field = null) : base(problem) => Field = field;

    public string? Field { get; }
}
