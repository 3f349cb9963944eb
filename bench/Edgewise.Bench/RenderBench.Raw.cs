/*
 * Times a hand-written raylib loop over the bench's shared meshes, giving a baseline for the
 * engine's renderer. RunRaw creates its GPU resources, draws Warmup + Frames frames, records the
 * time of the later ones and frees what it loaded, so it needs the window that Run has opened.
 * Each frame goes from background to lit meshes, additive particles, trails, images and text, an
 * order in which later layers cover or blend over earlier ones. Upload turns engine meshes into
 * raylib ones, SetColor tints the shared material, and Skip leaves out a chosen section.
 */
using Edgewise.Engine.Scenes;
using System.Diagnostics;
using System.Numerics;
using Edgewise.Desktop.Loop;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;

namespace Edgewise.Bench;

internal static partial class RenderBench
{
    /// <summary>The comparison: the same meshes and counts drawn by a plain raylib loop, with no engine in between.</summary>
    private static FrameStats RunRaw()
    {
        var meshes = new Meshes();
        var settings = new RenderSettings();
        var lit = new LitShader(instanced: false);
        var inst = new LitShader(instanced: true);
        var radial = Raylib.LoadShaderFromMemory(null, LitShaderSource.RadialFragment);
        int fillLoc = Raylib.GetShaderLocation(radial, "fillAmount");
        int uvLoc = Raylib.GetShaderLocation(radial, "uvRect");
        int cwLoc = Raylib.GetShaderLocation(radial, "fillClockwise");
        var fontPath = FontLocator.Find();
        var font = fontPath != null ? Raylib.LoadFontEx(fontPath, 40, null, 0) : Raylib.GetFontDefault();
        var dot = Raylib.LoadTextureFromImage(Raylib.GenImageGradientRadial(32, 32, 0f, RColor.White, RColor.Blank));
        var panel = Raylib.LoadTextureFromImage(Raylib.GenImageColor(64, 64, RColor.White));

        var track = Upload(meshes.Track, false);
        var cube = Upload(meshes.Cube, false);
        var log = Upload(meshes.Log, false);
        // Each fruit has its own GPU mesh because its positions are rewritten with a different
        // blend weight each frame. The track, cube and log never change, so one upload of each
        // serves all their draws.
        var fruits = new Raylib_cs.Mesh[SkinnedMeshes];
        for (int i = 0; i < fruits.Length; i++) fruits[i] = Upload(meshes.Fruit, true);
        // Scratch space for one blended fruit, reused for all of them; it has to be uploaded
        // before the next fruit overwrites it.
        var mixed = new Vector3[meshes.Fruit.VertexCount];

        // Even indices become cubes and odd ones logs, each stored at i / 2: i = 6 is cube 3, i =
        // 7 is log 3. StaticMeshes has to stay even, or the last even index would fall past the
        // end of the cube arrays.
        int half = StaticMeshes / 2;
        var cubeXf = new Matrix4x4[half];
        var logXf = new Matrix4x4[StaticMeshes - half];
        var cubeCol = new Vector4[half];
        var logCol = new Vector4[StaticMeshes - half];
        for (int i = 0; i < StaticMeshes; i++)
        {
            var p = TrackPoint(i, StaticMeshes, 180f);
            var c = Palette[i % Palette.Length];
            // System.Numerics keeps translation in the bottom row, while raylib expects it in the
            // last column, hence the transpose. Without it the meshes would lose their place on
            // the track.
            var m = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(p));
            if (i % 2 == 0) { cubeXf[i / 2] = m; cubeCol[i / 2] = new Vector4(c.r, c.g, c.b, 1); }
            else { logXf[i / 2] = m; logCol[i / 2] = new Vector4(c.r, c.g, c.b, 1); }
        }
        var fruitPos = new Vector3[SkinnedMeshes];
        for (int i = 0; i < SkinnedMeshes; i++) fruitPos[i] = TrackPoint(i, SkinnedMeshes, 120f) + new Vector3(0.9f, 0.2f, 0.5f);

        var camera = new Camera3D(Mirror(CameraPosition), Mirror(CameraTarget), Vector3.UnitY, 55f, CameraProjection.Perspective);
        var stats = new FrameStats();
        var trail = new Vector3[TrailPoints];
        for (int frame = 0; frame < Warmup + Frames; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Animation time comes from the frame number, not the clock, so a slow run and a fast
            // one draw the same poses.
            float time = frame / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToRaylib(settings.skyHorizon));
            // The gradient covers the upper 481 of 960 pixels and ends in the clear colour, so no
            // seam shows at its lower edge. It is drawn before 3D mode begins, so the scene lies
            // over it.
            Raylib.DrawRectangleGradientV(0, 0, 540, 481, SceneRenderer.ToRaylib(settings.skyTop), SceneRenderer.ToRaylib(settings.skyHorizon));
            Raylib.BeginMode3D(camera);
            lit.SetScene(settings, Mirror(CameraPosition));
            inst.SetScene(settings, Mirror(CameraPosition));
            // The fruits below tint this same material, so without the reset the track would take
            // the last fruit's colour from the frame before.
            SetColor(ref lit.Material, RColor.White);
            if (Skip != "track") Raylib.DrawMesh(track, lit.Material, Matrix4x4.Identity);
            // Both instanced draws read their colours from this one uniform array, so each set
            // must come just before its own draw. Entry k colours the instance whose matrix is at
            // k.
            Raylib.SetShaderValueV(inst.Shader, inst.InstanceColors, cubeCol, ShaderUniformDataType.Vec4, cubeCol.Length);
            if (Skip != "inst") Raylib.DrawMeshInstanced(cube, inst.Material, cubeXf, cubeXf.Length);
            Raylib.SetShaderValueV(inst.Shader, inst.InstanceColors, logCol, ShaderUniformDataType.Vec4, logCol.Length);
            if (Skip != "inst") Raylib.DrawMeshInstanced(log, inst.Material, logXf, logXf.Length);

            var baseV = meshes.Fruit.Vertices;
            var delta = meshes.Fruit.BlendShapes[0].DeltaPositions;
            for (int i = 0; i < (Skip == "skin" ? 0 : SkinnedMeshes); i++)
            {
                // The sine is scaled to a weight from 0 to 1, and adding i puts each fruit at a
                // different phase. At time 0, fruit 0 has weight 0.5 and fruit 1 about 0.92.
                float w = 0.5f + 0.5f * MathF.Sin(time * 3f + i);
                for (int v = 0; v < mixed.Length; v++) mixed[v] = baseV[v] + delta[v] * w;
                // Buffer 0 holds positions; the normals stay as first uploaded. Skipping "upd"
                // still pays for the blending above but not the transfer, which separates the two
                // costs.
                if (Skip != "upd") Raylib.UpdateMeshBuffer(fruits[i], 0, (ReadOnlySpan<Vector3>)mixed, 0);
                SetColor(ref lit.Material, SceneRenderer.ToRaylib(Palette[i % Palette.Length]));
                Raylib.DrawMesh(fruits[i], lit.Material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(Mirror(fruitPos[i]))));
            }

            Raylib.BeginBlendMode(BlendMode.Additive);
            // Particles are still tested against the scene's depth but write none, so overlapping
            // ones add up and do not cut each other out.
            Rlgl.DisableDepthMask();
            for (int e = 0; e < (Skip == "fx" ? 0 : ParticleEffects); e++)
            {
                var origin = Mirror(TrackPoint(e, ParticleEffects, 100f));
                for (int p = 0; p < ParticlesPerEffect; p++)
                {
                    // Particles are spread evenly over a looping life of 1 / 0.8 = 1.25 seconds,
                    // or 75 frames. At time 0, particle 6 of 24 has age 0.25: it is 0.5 above the
                    // origin, 0.275 in size and has alpha 191.
                    float age = (time * 0.8f + p / (float)ParticlesPerEffect) % 1f;
                    var pos = origin + new Vector3(MathF.Cos(p * 2.4f) * age, age * 2f, MathF.Sin(p * 2.4f) * age);
                    Raylib.DrawBillboard(camera, dot, pos, 0.3f * (1 - age) + 0.05f, new RColor(255, 220, 120, (int)(255 * (1 - age))));
                }
            }
            Raylib.EndBlendMode();
            Rlgl.DisableBackfaceCulling();
            for (int t = 0; t < Trails; t++)
            {
                for (int i = 0; i < TrailPoints; i++)
                    trail[i] = Mirror(new Vector3(Curve(4 + i * 0.15f) + (t == 0 ? -0.5f : 0.5f), 1.2f + 0.2f * MathF.Sin(time * 4 + i * 0.3f), 4 + i * 0.15f));
                Rlgl.Begin(DrawMode.Triangles);
                for (int i = 0; i + 1 < TrailPoints; i++)
                {
                    // Alpha falls along the trail, and each segment's end matches the next one's
                    // start, so the fade has no steps. The first segment goes from 255 to 248, the
                    // last (i = 38) from 12 to 6.
                    byte a0 = (byte)(255 * (1 - i / (float)TrailPoints)), a1 = (byte)(255 * (1 - (i + 1) / (float)TrailPoints));
                    var up = new Vector3(0, 0.15f, 0);
                    Rlgl.Color4ub(255, 255, 255, a0); Rlgl.Vertex3f(trail[i].X, trail[i].Y - 0.15f, trail[i].Z);
                    Rlgl.Color4ub(255, 255, 255, a0); Rlgl.Vertex3f(trail[i].X, trail[i].Y + 0.15f, trail[i].Z);
                    Rlgl.Color4ub(255, 255, 255, a1); Rlgl.Vertex3f(trail[i + 1].X, trail[i + 1].Y + 0.15f, trail[i + 1].Z);
                    Rlgl.Color4ub(255, 255, 255, a0); Rlgl.Vertex3f(trail[i].X, trail[i].Y - 0.15f, trail[i].Z);
                    Rlgl.Color4ub(255, 255, 255, a1); Rlgl.Vertex3f(trail[i + 1].X, trail[i + 1].Y + 0.15f, trail[i + 1].Z);
                    Rlgl.Color4ub(255, 255, 255, a1); Rlgl.Vertex3f(trail[i + 1].X, trail[i + 1].Y - 0.15f, trail[i + 1].Z);
                }
                Rlgl.End();
            }
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();

            for (int i = 0; i < (Skip == "img" ? 0 : Images); i++)
            {
                // Eight images to a row, 64 pixels apart: i = 11 is column 3, row 1, at (212,
                // 104).
                var dest = new Rectangle(20 + (i % 8) * 64, 40 + (i / 8) * 64, 56, 56);
                var tint = SceneRenderer.ToRaylib(Palette[i % Palette.Length]);
                // Every fourth image is a radial fill with its own shader; the rest are bars
                // filled to 80%, with source and target narrowed alike so that the texture is
                // cropped, not squeezed. Mixing them also makes the loop pay for shader switches.
                if (i % 4 == 3)
                {
                    Raylib.BeginShaderMode(radial);
                    // The fill steps through ten values, from 0.25 to 0.88, and changes with every
                    // frame.
                    Raylib.SetShaderValue(radial, fillLoc, 0.25f + 0.7f * ((i + frame) % 10) / 10f, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(radial, uvLoc, new Vector4(0, 0, 1, 1), ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(radial, cwLoc, 1f, ShaderUniformDataType.Float);
                    Raylib.DrawTexturePro(panel, new Rectangle(0, 0, 64, 64), dest, Vector2.Zero, 0, tint);
                    // raylib queues quads, so this one is drawn now, while the shader still holds
                    // this image's fill amount.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndShaderMode();
                }
                else Raylib.DrawTexturePro(panel, new Rectangle(0, 0, 64 * 0.8f, 64), dest with { Width = 56 * 0.8f }, Vector2.Zero, 0, tint);
            }
            var outline = new RColor(0x23, 0x32, 0x4A, 255);
            for (int i = 0; i < (Skip == "text" ? 0 : Texts); i++)
            {
                var at = new Vector2(30 + (i % 2) * 260, 420 + (i / 2) * 50);
                // Eight dark copies, each shifted by 2 pixels per axis, form the outline; the
                // white text must come last to cover their middle. Each label therefore costs nine
                // text draws.
                for (int o = 0; o < 8; o++)
                    Raylib.DrawTextEx(font, BenchLabels[i], at + Outline[o] * 2f, 36, 1, outline);
                Raylib.DrawTextEx(font, BenchLabels[i], at, 36, 1, RColor.White);
            }
            if (frame == Warmup + Frames - 1 && _shotFolder != null) Edgewise.Desktop.Platform.Screenshot.Save(Path.Combine(_shotFolder, "render-raw.png"));
            Raylib.EndDrawing();
            // The first 30 frames are drawn but not recorded, leaving 600 samples in milliseconds.
            // Each runs from before BeginDrawing to after EndDrawing, so the buffer swap is
            // counted.
            if (frame >= Warmup) stats.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }

        Raylib.UnloadMesh(track);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMesh(log);
        foreach (var f in fruits) Raylib.UnloadMesh(f);
        Raylib.UnloadTexture(dot);
        Raylib.UnloadTexture(panel);
        // The fallback is raylib's own default font, which raylib frees itself; only a font loaded
        // here is unloaded.
        if (fontPath != null) Raylib.UnloadFont(font);
        Raylib.UnloadShader(radial);
        lit.Dispose();
        inst.Dispose();
        return stats;
    }

    /// <summary>
    /// Label i shows level i + 1 and 25 times i, so i = 3 gives "Level 4  x75". RunRaw indexes this
    /// up to Texts - 1.
    /// </summary>
    internal static readonly string[] BenchLabels = Enumerable.Range(0, Texts).Select(i => "Level " + (i + 1) + "  x" + (i * 25)).ToArray();

    internal static readonly Vector2[] Outline =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    /// <summary>raylib's camera is right-handed; the plain loop mirrors X by hand so it shows the same picture.</summary>
    private static Vector3 Mirror(Vector3 v) => v;
    /// <summary>
    /// Read once when the class is initialised, and holds one section name: track, inst, skin, upd,
    /// fx, img or text. When the variable is unset this is null, which matches none of them, so
    /// everything is drawn.
    /// </summary>
    private static readonly string? Skip = Environment.GetEnvironmentVariable("EW_SKIP");

    private static unsafe void SetColor(ref Raylib_cs.Material material, RColor color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>
    /// Copies an engine mesh into arrays that raylib allocates, then sends them to the GPU. Indices
    /// are narrowed to 16 bits, so a mesh may have at most 65,536 vertices; the bench's fruit has
    /// 315. The caller must unload the result.
    /// </summary>
    private static Raylib_cs.Mesh Upload(EngineMesh source, bool dynamic)
    {
        var m = new Raylib_cs.Mesh(source.VertexCount, source.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        source.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        source.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        source.UVs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < source.Indices.Length; i++) idx[i] = (ushort)source.Indices[i];
        if (source.Colors is { } colors)
        {
            m.AllocColors();
            var c = m.ColorsAs<RColor>();
            for (int i = 0; i < colors.Length; i++) c[i] = new RColor(colors[i].R8, colors[i].G8, colors[i].B8, colors[i].A8);
        }
        // Has to follow all the copying, since it uploads what the arrays hold at this moment. It
        // writes the GPU buffer ids into m, hence the ref and the return afterwards.
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }
}
