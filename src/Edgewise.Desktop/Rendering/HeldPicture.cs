using System.Numerics;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// The last frame shown, kept in a texture, so the window can go on presenting it at its rate while a scene
/// loads behind it. Captured after a frame is drawn and before it is shown; drawn over the whole window.
/// </summary>
public sealed unsafe class HeldPicture : IDisposable
{
    private Texture2D _texture;
    private readonly GpuThread _thread;

    public HeldPicture(GpuThread thread) => _thread = thread;

    public bool Holding => _texture.Id != 0;

    /// <summary>Reads the window's picture as drawn so far; call between BeginDrawing and EndDrawing, after drawing.</summary>
    public void Capture()
    {
        _thread.Check("holding a picture");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null) return;
            if (_texture.Id != 0 && _texture.Width == image.Width && _texture.Height == image.Height && _texture.Format == image.Format)
                Raylib.UpdateTexture(_texture, image.Data);
            else
            {
                Release();
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Draws the held picture over the window (stretched, if the window changed size meanwhile).</summary>
    public void Draw()
    {
        _thread.Check("showing a held picture");
        Raylib.ClearBackground(Color.Black);
        if (_texture.Id == 0) return;
        var source = new Rectangle(0, 0, _texture.Width, _texture.Height);
        var dest = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_texture, source, dest, Vector2.Zero, 0f, Color.White);
    }

    private void Release()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Release();
}
