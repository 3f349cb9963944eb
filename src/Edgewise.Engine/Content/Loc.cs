namespace Edgewise.Engine.Content;

/// <summary>Where a value sits: file, object path and field path, for error messages.</summary>
internal readonly record struct Loc(string File, string? ObjectPath, string? Field)
{
    public Loc WithField(string field) => this with { Field = Field == null ? field : Field + "." + field };
    public Loc Index(int i) => this with { Field = (Field ?? "") + $"[{i}]" };
    public ContentException Error(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);
}
