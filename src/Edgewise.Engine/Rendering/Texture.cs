namespace Edgewise.Engine.Rendering;

/// <summary>
/// A picture under content/ (a PNG), known here by its path and pixel size only; the desktop loads the pixels
/// once and keys its GPU texture by <see cref="Path"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    /// <summary>Path under content/, with '/' between folders.</summary>
    public string Path { get; }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"{Path} ({Width}x{Height})";
}
