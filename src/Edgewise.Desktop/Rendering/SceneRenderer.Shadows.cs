using System.Numerics;
using Edgewise.Engine.Hosting;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private const float ShadowLift = 0.012f;
    private readonly ShadowCasters _shadows = new();
    private Texture2D _shadowTexture;

    /// <summary>Soft round shadows on the track under the knife and the objects, drawn over the solid scene.</summary>
    private void DrawShadows(EngineRuntime runtime)
    {
        _shadows.Gather(runtime.Scenes.ActiveScene);
        if (_shadows.Count == 0) return;
        if (_shadowTexture.Id == 0)
        {
            // Dark in the middle fading to nothing at the rim: the blur of a shadow in soft daylight.
            var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
            _shadowTexture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var light = runtime.Scenes.ActiveScene.RenderSettings.lightDirection;
        bool hasKnife = _shadows.Knife(light, out var knife);
        if (hasKnife)
        {
            // The blade cuts into the track, so the track's own faces would hide its shadow: it draws over them.
            Rlgl.DisableDepthTest();
            Rlgl.SetTexture(_shadowTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Blob(knife);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _shadows.ObjectCount; i++)
            if (_shadows.Object(i, light, out var blob)) Blob(blob);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Blob(in ShadowCasters.Blob b)
    {
        float y = b.Centre.Y + ShadowLift;
        float x0 = b.Centre.X - b.Half.X, x1 = b.Centre.X + b.Half.X;
        float z0 = b.Centre.Z - b.Half.Y, z1 = b.Centre.Z + b.Half.Y;
        Rlgl.Color4ub(255, 255, 255, (byte)Math.Clamp(b.Strength * 255f, 0f, 255f));
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x0, y, z0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x0, y, z1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x1, y, z1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x1, y, z0);
    }

    private void DisposeShadows()
    {
        if (_shadowTexture.Id != 0) Raylib.UnloadTexture(_shadowTexture);
        _shadowTexture = default;
    }
}
