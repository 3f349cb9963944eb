using System.Buffers.Binary;
using System.Numerics;
using Edgewise.Engine.Content;

namespace Edgewise.Engine.Assets;

/// <summary>
/// A picture under content/ (a PNG file), known by its path and pixel size. The engine never decodes the
/// pixels; the desktop renderer loads <see cref="FullPath"/> once and keys its texture by <see cref="Path"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string path, string fullPath, int width, int height)
    {
        Path = path;
        FullPath = fullPath;
        Width = width;
        Height = height;
    }

    /// <summary>Path under content/, with '/' between folders.</summary>
    public string Path { get; }

    /// <summary>Where the file is on disk.</summary>
    public string FullPath { get; }

    /// <summary>Width in pixels, from the file's header.</summary>
    public int Width { get; }

    /// <summary>Height in pixels, from the file's header.</summary>
    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    /// <summary>Reads the pixel size from a PNG file's header; throws <see cref="ContentProblem"/> when it is not a PNG.</summary>
    public static Sprite FromFile(string path, string fullPath)
    {
        Span<byte> header = stackalloc byte[24];
        int read;
        using (var stream = File.OpenRead(fullPath))
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (read < header.Length || !header[..8].SequenceEqual(signature))
            throw new ContentProblem($"\"{path}\" is not a PNG picture");
        if (header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R')
            throw new ContentProblem($"\"{path}\" has no PNG header chunk where it should be");
        int width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        int height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width <= 0 || height <= 0)
            throw new ContentProblem($"\"{path}\" claims a size of {width} x {height} pixels");
        return new Sprite(path, fullPath, width, height);
    }

    public override string ToString() => $"{Path} ({Width} x {Height})";
}
