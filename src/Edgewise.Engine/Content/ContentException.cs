namespace Edgewise.Engine.Content;

/// <summary>
/// A content file that does not fit: the message names the file (relative to content/), the object path
/// and the field, then the problem, e.g.
/// <c>scenes/level1.scene.json: object "Carrier": field "Slicer.loseScreenDelay": expected a number, found "soon"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        var text = file;
        if (!string.IsNullOrEmpty(objectPath)) text += $": object \"{objectPath}\"";
        if (!string.IsNullOrEmpty(field)) text += $": field \"{field}\"";
        return text + ": " + problem;
    }
}
