using System.Buffers;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Content pictures onto the GPU with their mipmaps and smooth filtering. The chain is made on the CPU
/// (<see cref="MipChain"/>) and uploaded with the picture; only pixel formats of whole 8-bit channels go that
/// way, anything else falls back to the driver's own mipmap generation.
/// </summary>
public static unsafe class PictureUpload
{
    /// <summary>Loads a PNG with mipmaps and trilinear filtering; raylib's white texture when the file does not load.</summary>
    public static Texture2D Load(string fullPath)
    {
        var image = Raylib.LoadImage(fullPath);
        if (image.Data == null) return LitShader.WhiteTexture;
        try { return FromImage(image); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The texture of a picture read ahead on a worker: the same texture <see cref="Load"/> makes of the file, its
    /// chain uploaded in one call here.
    /// </summary>
    public static Texture2D FromDecoded(DecodedPicture picture)
    {
        if (!picture.Readable) return LitShader.WhiteTexture;
        if (picture.Chain is not { } chain) return Load(picture.FullPath);
        uint id;
        fixed (byte* data = chain) id = Rlgl.LoadTexture(data, picture.Width, picture.Height, picture.Format, picture.Levels);
        if (id == 0) return LitShader.WhiteTexture;
        var tex = new Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = picture.Levels, Format = picture.Format };
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>The texture of <paramref name="image"/> (level 0 only in it) with a whole mip chain.</summary>
    public static Texture2D FromImage(Image image)
    {
        int channels = ChannelsOf(image.Format);
        Texture2D tex;
        if (channels == 0 || image.Mipmaps != 1)
        {
            tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) return LitShader.WhiteTexture;
            Raylib.GenTextureMipmaps(ref tex);
        }
        else
        {
            int levels = MipChain.LevelCount(image.Width, image.Height);
            int size = MipChain.ChainSize(image.Width, image.Height, channels);
            // A picture first shown mid-run (a result screen's icons, a particle's texture) builds its chain in a
            // lent buffer rather than a new one of up to megabytes.
            var chain = ArrayPool<byte>.Shared.Rent(size);
            uint id;
            try
            {
                var top = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
                MipChain.Build(top, image.Width, image.Height, channels, chain.AsSpan(0, size));
                fixed (byte* data = chain) id = Rlgl.LoadTexture(data, image.Width, image.Height, image.Format, levels);
            }
            finally { ArrayPool<byte>.Shared.Return(chain); }
            if (id == 0) return LitShader.WhiteTexture;
            tex = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>Bytes a pixel for formats of whole 8-bit channels; 0 for the rest.</summary>
    public static int ChannelsOf(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };
}
