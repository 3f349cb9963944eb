using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// A finished render target's pixels in an ordinary texture, which is what the screen then draws from. The
/// software rasteriser (llvmpipe) makes every draw that samples a render target wait for all the drawing queued
/// before it, so a pass sampling one waited for the whole 3D scene; an ordinary texture with the same pixels does
/// not. The copy reads the target back once, when its picture is made, not each frame.
/// </summary>
public static unsafe class StillCopy
{
    /// <summary>
    /// Copies <paramref name="target"/>'s pixels into <paramref name="copy"/>, in place when the sizes match,
    /// else into a new texture (the old one freed). Rows stay as the target stores them, upside down.
    /// </summary>
    public static void Keep(RenderTexture2D target, ref Texture2D copy, TextureFilter filter)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        if (copy.Id != 0 && copy.Width == image.Width && copy.Height == image.Height)
            Raylib.UpdateTexture(copy, image.Data);
        else
        {
            if (copy.Id != 0) Raylib.UnloadTexture(copy);
            copy = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(copy, filter);
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>Frees <paramref name="copy"/> if there is one.</summary>
    public static void Free(ref Texture2D copy)
    {
        if (copy.Id != 0) Raylib.UnloadTexture(copy);
        copy = default;
    }
}
