using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

public sealed partial class Renderer
{
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation = Quaternion.Identity;

    /// <summary>Sets raylib's matrices for the engine camera and the mirrored, front-culling 3D state.</summary>
    private void Begin3D(Vector3 position, Quaternion rotation, float fovY, float near, float far)
    {
        _cameraPosition = position;
        _cameraRotation = rotation;
        _view = WorldView.View(position, rotation);
        _projection = WorldView.Perspective(fovY, Height > 0 ? (float)Width / Height : 1f, near, far);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        // The view mirrors the world once (left-handed to right-handed), so the engine's front faces are the
        // ones OpenGL calls back faces: cull the other side.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
