using Edgewise.Engine.Scenes;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private int _windowWidth, _windowHeight;

    /// <summary>Where the last frame's picture sits in the window.</summary>
    public PictureFrame Frame { get; private set; }

    /// <summary>Points the 2D drawing at the picture's part of the window: its pixels run 0..PictureWidth, 0..PictureHeight.</summary>
    private void EnterFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(Frame.X, _windowHeight - Frame.Y - Frame.Height, Frame.Width, Frame.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Frame.PictureWidth, Frame.PictureHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Draws what follows into the last frame's picture (for the overlays drawn after the scene).</summary>
    public void EnterPicture() => EnterFrame();

    /// <summary>Back to drawing over the whole window.</summary>
    public void LeavePicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _windowWidth, _windowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _windowWidth, _windowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The picture's viewport again after a pass into a texture reset it to the whole window.</summary>
    private void FrameViewport()
    {
        Rlgl.Viewport(Frame.X, _windowHeight - Frame.Y - Frame.Height, Frame.Width, Frame.Height);
    }

    /// <summary>Back to the whole window, with the bars beside the picture painted in the sky's colours.</summary>
    private void LeaveFrame(RenderSettings s)
    {
        LeavePicture();
        if (!Frame.Letterboxed(_windowWidth, _windowHeight)) return;
        var top = ToRaylib(s.skyTop);
        var horizon = ToRaylib(s.skyHorizon);
        int right = Frame.X + Frame.Width, bottom = Frame.Y + Frame.Height;
        // Beside the picture the sky goes on at the window's full height; above it the top colour, below the horizon.
        PaintSide(0, Frame.X, top, horizon);
        PaintSide(right, _windowWidth - right, top, horizon);
        if (Frame.Y > 0) Raylib.DrawRectangle(Frame.X, 0, Frame.Width, Frame.Y, top);
        if (bottom < _windowHeight) Raylib.DrawRectangle(Frame.X, bottom, Frame.Width, _windowHeight - bottom, horizon);
    }

    private void PaintSide(int x, int width, Color top, Color horizon)
    {
        if (width <= 0) return;
        Raylib.DrawRectangle(x, 0, width, _windowHeight, horizon);
        Raylib.DrawRectangleGradientV(x, 0, width, _windowHeight / 2 + 1, top, horizon);
    }
}
