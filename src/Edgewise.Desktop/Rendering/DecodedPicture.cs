using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// A content picture read and given its mip chain on the CPU, ready for one GL upload on the window's thread.
/// Reading and the chain touch no GPU state, so they run on workers while a load is held.
/// </summary>
public sealed unsafe class DecodedPicture
{
    private DecodedPicture(string fullPath) => FullPath = fullPath;

    public string FullPath { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public PixelFormat Format { get; private set; }
    public int Levels { get; private set; }

    /// <summary>Level 0 and every smaller level, one after the other; null when the CPU path does not fit the picture.</summary>
    public byte[]? Chain { get; private set; }

    /// <summary>False when the file did not read as a picture (it shows as white, as a picture loaded on the spot would).</summary>
    public bool Readable { get; private set; }

    /// <summary>Reads <paramref name="fullPath"/> and builds its chain; no GL call.</summary>
    public static DecodedPicture Read(string fullPath)
    {
        var picture = new DecodedPicture(fullPath);
        var image = Raylib.LoadImage(fullPath);
        if (image.Data == null) return picture;
        try
        {
            picture.Readable = true;
            int channels = PictureUpload.ChannelsOf(image.Format);
            // Other formats, and pictures that come with their own levels, go the driver's way on the window's thread.
            if (channels == 0 || image.Mipmaps != 1) return picture;
            picture.Width = image.Width;
            picture.Height = image.Height;
            picture.Format = image.Format;
            picture.Levels = MipChain.LevelCount(image.Width, image.Height);
            var chain = new byte[MipChain.ChainSize(image.Width, image.Height, channels)];
            var top = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
            MipChain.Build(top, image.Width, image.Height, channels, chain);
            picture.Chain = chain;
            return picture;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
