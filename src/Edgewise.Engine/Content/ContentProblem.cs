namespace Edgewise.Engine.Content;

/// <summary>Thrown by value readers and asset loaders; the loader adds the file, object and field.</summary>
public sealed class ContentProblem : Exception
{
    public ContentProblem(string problem) : base(problem) { }
}
