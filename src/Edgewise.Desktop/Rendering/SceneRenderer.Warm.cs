using System.Numerics;
using Edgewise.Engine.Scenes;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // A cube of the renderer's own, once with vertex colours and once without, and a picture with a mip chain.
    private Raylib_cs.Mesh _warmPlain, _warmColoured;
    private Texture2D _warmPicture, _warmSoft, _warmGlyphs;
    private RenderTexture2D _warmTarget;
    private readonly RenderSettings _warmSettings = new();

    /// <summary>Steps of <see cref="WarmUp"/> drawn so far, for the benchmark and tests.</summary>
    public int WarmStepsDone { get; private set; }

    /// <summary>The kinds of draw <see cref="WarmUp"/> goes through, one a step.</summary>
    public const int WarmSteps = 15;

    /// <summary>
    /// Draws one kind of draw (<paramref name="step"/>, 1 to <see cref="WarmSteps"/> - 1, after step 0 made what they draw) of a small scene of the
    /// renderer's own (nothing of the runtime's is read), unseen, into <paramref name="frame"/>'s part of the window,
    /// for a picture then drawn over it, and waits for the rasteriser: its first-use work for each kind of draw the
    /// passes make (lit and instanced meshes with and without vertex colours, plain and mipmapped pictures, the
    /// blendings of fading meshes, shadows, particles, labels and the interface, pictures drawn into a texture) is
    /// done here, while a scene is still being built, not in that scene's first draws. Call between BeginDrawing
    /// and EndDrawing; GL state is left as a frame leaves it.
    /// </summary>
    public void WarmUp(PictureFrame frame, int step)
    {
        Gpu.Thread.Check("warming the rasteriser");
        WarmStepsDone++;
        // The first step makes the small scene's meshes and pictures; each one after draws a kind.
        if (_warmPlain.VertexCount == 0) MakeWarmScene();
        if (step-- == 0) return;
        // What a frame of the scene set is put back: nothing of the warm-up's view outlives it.
        var kept = (Frame, Width, Height, _windowWidth, _windowHeight, _cameraPosition, _cameraRotation, _view, _projection, _viewProjection);
        _windowWidth = Raylib.GetScreenWidth();
        _windowHeight = Raylib.GetScreenHeight();
        Frame = frame;
        Width = frame.PictureWidth;
        Height = frame.PictureHeight;
        EnterFrame();
        if (step < 11) WarmWorld(step);
        else if (step == 11) WarmLabelPicture();
        else WarmInterface(step);
        LeavePicture();
        _gl.Finish();
        (Frame, Width, Height, _windowWidth, _windowHeight, _cameraPosition, _cameraRotation, _view, _projection, _viewProjection) = kept;
    }

    private void WarmWorld(int step)
    {
        // A view from in front of the cube, as a level's camera looks at the track.
        Begin3D(new Vector3(0f, 1f, -4f), Quaternion.CreateFromYawPitchRoll(0f, 0.2f, 0f),
            WorldView.Perspective(60f, Height > 0 ? (float)Width / Height : 1f, 0.3f, 100f));
        Lit.SetScene(_warmSettings, _cameraPosition);
        LitInstanced.SetScene(_warmSettings, _cameraPosition);
        var world = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, 2f));
        if (step < 8)
        {
            // The solid pass: instanced or one by one, vertex colours or none, no picture or a mipmapped one.
            var mesh = (step & 1) == 0 ? _warmPlain : _warmColoured;
            var picture = (step & 4) == 0 ? LitShader.WhiteTexture : _warmPicture;
            if ((step & 2) == 0) WarmInstanced(mesh, picture, world);
            else WarmSingle(mesh, picture, world, Color.White);
        }
        else if (step == 8)
        {
            // A fading mesh: blended over the solid scene, writing no depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            WarmSingle(_warmColoured, LitShader.WhiteTexture, world, new Color(255, 255, 255, 128));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        else
        {
            // Shadows (step 9): soft blobs over the track, no depth writes, both faces; particles (step 10) add up.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            if (step == 10) Raylib.BeginBlendMode(BlendMode.Additive);
            WarmQuad(_warmSoft, new Vector3(0f, 0f, 2f));
            Rlgl.DrawRenderBatchActive();
            if (step == 10) Raylib.EndBlendMode();
            // A label's picture over the scene, premultiplied.
            if (step == 10)
            {
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                WarmQuad(_warmSoft, new Vector3(0.5f, 0f, 2f));
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
            }
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        End3D();
    }

    private void WarmInstanced(Raylib_cs.Mesh mesh, Texture2D picture, Matrix4x4 world)
    {
        ref var mat = ref LitInstanced.Material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        _warmInstance[0] = world;
        Span<Vector4> colour = [Vector4.One];
        Raylib.SetShaderValueV(LitInstanced.Shader, LitInstanced.InstanceColors, colour, ShaderUniformDataType.Vec4, 1);
        Raylib.DrawMeshInstanced(mesh, mat, _warmInstance, 1);
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = LitShader.WhiteTexture;
    }

    private readonly Matrix4x4[] _warmInstance = new Matrix4x4[1];

    private void WarmSingle(Raylib_cs.Mesh mesh, Texture2D picture, Matrix4x4 world, Color tint)
    {
        ref var mat = ref Lit.Material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        Raylib.DrawMesh(mesh, mat, world);
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = LitShader.WhiteTexture;
    }

    private static void WarmQuad(Texture2D picture, Vector3 at)
    {
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(at.X - 0.5f, at.Y + 0.5f, at.Z);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(at.X - 0.5f, at.Y - 0.5f, at.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(at.X + 0.5f, at.Y - 0.5f, at.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(at.X + 0.5f, at.Y + 0.5f, at.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A label's or a text's picture: glyphs drawn into a texture, premultiplied, as labels and still texts are made.</summary>
    private void WarmLabelPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_warmTarget);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(_warmGlyphs, new Rectangle(0, 0, _warmGlyphs.Width, _warmGlyphs.Height), new Rectangle(1, 1, 16, 16), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The interface's draws: pictures (step 12), then glyphs, text pictures and the radial fill (step 13).</summary>
    private void WarmInterface(int step)
    {
        var dest = new Rectangle(0, 0, 16, 16);
        if (step == 12)
        {
            Raylib.DrawTexturePro(_warmPicture, new Rectangle(0, 0, _warmPicture.Width, _warmPicture.Height), dest, Vector2.Zero, 0f, Color.White);
            Raylib.DrawTexturePro(LitShader.WhiteTexture, new Rectangle(0, 0, 1, 1), dest, Vector2.Zero, 0f, Color.White);
            return;
        }
        Raylib.DrawTexturePro(_warmGlyphs, new Rectangle(0, 0, _warmGlyphs.Width, _warmGlyphs.Height), dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var pic = _warmTarget.Texture;
        Raylib.DrawTexturePro(pic, new Rectangle(0, 0, pic.Width, -pic.Height), dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(Radial);
        Raylib.SetShaderValue(Radial, _radialFill, 0.5f, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(_warmPicture, new Rectangle(0, 0, _warmPicture.Width, _warmPicture.Height), dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private void MakeWarmScene()
    {
        _warmPlain = Raylib.GenMeshCube(1f, 1f, 1f);
        // Colours in the vertices too, as the content's models and the skinned batches have them.
        var m = new Raylib_cs.Mesh(_warmPlain.VertexCount, _warmPlain.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        _warmPlain.VerticesAs<Vector3>().CopyTo(m.VerticesAs<Vector3>());
        _warmPlain.NormalsAs<Vector3>().CopyTo(m.NormalsAs<Vector3>());
        _warmPlain.TexCoordsAs<Vector2>().CopyTo(m.TexCoordsAs<Vector2>());
        _warmPlain.IndicesAs<ushort>().CopyTo(m.IndicesAs<ushort>());
        m.ColorsAs<Color>().Fill(Color.White);
        Raylib.UploadMesh(ref m, false);
        _warmColoured = m;
        // A content picture's kind (mipmapped, smooth), a shadow's or particle's (smooth, one level) and a font's (grey and alpha).
        var image = Raylib.GenImageColor(8, 8, Color.White);
        _warmPicture = PictureUpload.FromImage(image);
        _warmSoft = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_warmSoft, TextureFilter.Bilinear);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        _warmGlyphs = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_warmGlyphs, TextureFilter.Bilinear);
        Raylib.UnloadImage(image);
        _warmTarget = Raylib.LoadRenderTexture(64, 32);
        Raylib.SetTextureFilter(_warmTarget.Texture, TextureFilter.Bilinear);
    }

    private void DisposeWarm()
    {
        if (_warmPlain.VertexCount != 0) Raylib.UnloadMesh(_warmPlain);
        if (_warmColoured.VertexCount != 0) Raylib.UnloadMesh(_warmColoured);
        if (_warmPicture.Id != 0 && _warmPicture.Id != LitShader.WhiteTexture.Id) Raylib.UnloadTexture(_warmPicture);
        if (_warmSoft.Id != 0) Raylib.UnloadTexture(_warmSoft);
        if (_warmGlyphs.Id != 0) Raylib.UnloadTexture(_warmGlyphs);
        if (_warmTarget.Id != 0) Raylib.UnloadRenderTexture(_warmTarget);
        _warmSoft = default;
        _warmGlyphs = default;
        _warmTarget = default;
        _warmPlain = default;
        _warmColoured = default;
        _warmPicture = default;
    }
}
