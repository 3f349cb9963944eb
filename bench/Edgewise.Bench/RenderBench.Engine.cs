/*
 * Builds a mixed scene of static and skinned meshes, particles, trails and interface elements,
 * then times it frame by frame in a Raylib window, which must already be open. Each pass of the
 * loop steps the runtime, whose Render callback draws through SceneRenderer, and then presents the
 * picture. Warm-up frames run the same work but stay out of the figures. The caller gets the frame
 * times and the average bytes allocated, and a profile is printed when one is being kept.
 */
using System.Diagnostics;
using System.Numerics;
using Edgewise.Desktop.Loop;
using Edgewise.Desktop.Rendering;
using Edgewise.Desktop.Showcase;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Raylib_cs;
using EngineColor = Edgewise.Engine.Mathematics.Color;
using Image = Edgewise.Engine.Interface.Image;
using Material = Edgewise.Engine.Rendering.Material;

namespace Edgewise.Bench;

internal static partial class RenderBench
{
    /// <summary>The game's way: a scene of engine objects stepped by the runtime and drawn by the desktop renderer.</summary>
    private static (FrameStats Stats, double BytesPerFrame) RunEngine()
    {
        var meshes = new Meshes();
        using var bench = new BenchScene();
        var runtime = bench.Host.Runtime;
        Screen.SetSize(540, 960);

        var cam = SceneObject.Create("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 300f;

        Add(meshes.Track, Vector3.Zero, 0f, new Material { color = EngineColor.White });
        var materials = new Material[Palette.Length];
        // One material per palette colour, picked by index modulo the palette length, so objects
        // of the same colour share an instance.
        for (int i = 0; i < Palette.Length; i++) materials[i] = new Material { color = Palette[i] };
        for (int i = 0; i < StaticMeshes; i++)
            Add(i % 2 == 0 ? meshes.Cube : meshes.Log, TrackPoint(i, StaticMeshes, 180f), i * 0.7f, materials[i % Palette.Length]);
        for (int i = 0; i < SkinnedMeshes; i++)
        {
            var o = SceneObject.Create("Fruit");
            o.Transform.Position = TrackPoint(i, SkinnedMeshes, 120f) + new Vector3(0.9f, 0.2f, 0.5f);
            var skin = o.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = meshes.Fruit;
            skin.SharedMaterial = materials[i % Palette.Length];
            var cycle = o.AddComponent<BlendShapeCycler>();
            cycle.speed = 0.5f;
            // The differing phases keep the shapes from moving in step.
            cycle.phase = i / 7f;
        }
        for (int e = 0; e < ParticleEffects; e++)
        {
            var o = SceneObject.Create("Sparks");
            o.Transform.Position = TrackPoint(e, ParticleEffects, 100f);
            var fx = o.AddComponent<ParticleEffect>();
            // With every particle living exactly one second, the rate per second is also the
            // number alive once the first second has passed.
            fx.rateOverTime = ParticlesPerEffect;
            fx.startLifetime = new Vector2(1f, 1f);
            fx.startSpeed = new Vector2(1f, 2f);
            fx.startSize = new Vector2(0.3f, 0.3f);
            fx.startColor = EngineColor.FromHex("#FFDC78");
            // The same colour with zero alpha, so the sparks fade out without changing hue.
            fx.endColor = EngineColor.FromHex("#FFDC7800");
        }
        for (int t = 0; t < Trails; t++)
        {
            var o = SceneObject.Create("Trail");
            o.Transform.Position = new Vector3(t == 0 ? -0.5f : 0.5f, 1.4f, 5f);
            var orbit = o.AddComponent<Orbiter>();
            orbit.radius = 0.6f;
            orbit.speed = 1.2f;
            var trail = o.AddComponent<TrailRenderer>();
            trail.time = 0.6f;
            trail.startWidth = 0.3f;
            trail.minVertexDistance = 0.05f;
        }

        AddSliceables();

        var canvasObject = SceneObject.Create("Interface");
        canvasObject.AddComponent<Canvas>();
        for (int i = 0; i < Images; i++)
        {
            var o = SceneObject.Create("Image", canvasObject.Transform);
            var rect = o.AddComponent<RectTransform>();
            // With anchor and pivot both at the top left, the position is the offset between the
            // two top-left corners, and y has to be negative to go down.
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 1f);
            // Eight to a row on a pitch of 128, which leaves gaps of 16 between the 112-wide
            // images. Image 9 lands at (168, -208).
            rect.anchoredPosition = new Vector2(40 + (i % 8) * 128, -(80 + (i / 8) * 128));
            rect.sizeDelta = new Vector2(112, 112);
            var image = o.AddComponent<Image>();
            image.color = Palette[i % Palette.Length];
            // Every fourth image takes the radial fill with a varying amount, for instance 0.46
            // for image 3 and 0.74 for image 7, so both fill methods are drawn.
            if (i % 4 == 3) { image.fillMethod = FillMethod.Radial360; image.fillAmount = 0.25f + 0.07f * (i % 10); }
            else { image.fillMethod = FillMethod.Horizontal; image.fillAmount = 0.8f; }
        }
        for (int i = 0; i < Texts; i++)
        {
            var o = SceneObject.Create("Text", canvasObject.Transform);
            var rect = o.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 1f);
            // Two columns 520 apart, in rows of 100: text 3 lands at (580, -940).
            rect.anchoredPosition = new Vector2(60 + (i % 2) * 520, -(840 + (i / 2) * 100));
            rect.sizeDelta = new Vector2(500, 90);
            var text = o.AddComponent<Text>();
            // BenchLabels needs at least as many entries as there are texts, or this throws.
            text.text = BenchLabels[i];
            text.fontSize = 72f;
            text.outlineWidth = 4f;
            text.alignment = TextAlignment.MiddleLeft;
        }

        var renderer = new SceneRenderer(FontLocator.Find()) { Profile = _profile };
        long drawTicks = 0, swapTicks = 0;
        // The runtime calls this from inside Step, so the draw is timed on its own here and later
        // subtracted from the step time.
        runtime.Render = () =>
        {
            long d0 = Stopwatch.GetTimestamp();
            renderer.Draw(runtime);
            drawTicks += Stopwatch.GetTimestamp() - d0;
        };
        var stats = new FrameStats();
        long bytes = 0, stepTicks = 0;
        for (int frame = 0; frame < Warmup + Frames; frame++)
        {
            // The draw callback has been adding to drawTicks since the first frame, so the warm-up
            // share is dropped here. The step and swap totals need no reset, as they are only
            // added to after the warm-up.
            if (frame == Warmup) { _profile?.Reset(); drawTicks = 0; }
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // Drawing has to begin before the step, because the step itself issues the draw calls.
            Raylib.BeginDrawing();
            runtime.Step(1f / 60f);
            // Taken before EndDrawing, while the finished picture is still in the buffer being
            // drawn to.
            if (frame == Warmup + Frames - 1 && _shotFolder != null) Edgewise.Desktop.Platform.Screenshot.Save(Path.Combine(_shotFolder, "render-engine.png"));
            // Splits the frame in two: what comes before counts as step, and EndDrawing, including
            // any wait it makes for the display, counts as swap.
            long s0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (frame < Warmup) continue;
            swapTicks += Stopwatch.GetTimestamp() - s0;
            stepTicks += s0 - t0;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
            // The count is already taken and the next frame reads a new base, so what this message
            // allocates is not added to the total.
            if (allocated > 0 && Environment.GetEnvironmentVariable("EW_ALLOC") == "1") Console.Error.WriteLine($"frame {frame}: {allocated} B");
            bytes += allocated;
            // The frame time covers step and swap together, in milliseconds.
            stats.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        // The callback still holds the renderer, so it is detached before the renderer is
        // disposed.
        runtime.Render = null;
        renderer.Dispose();
        if (_profile != null)
        {
            // Step includes the draw; what is left of it is the game's own work for the frame.
            Console.WriteLine($"render.profile.logic_ms: {FrameStats.Ms((stepTicks - drawTicks) * 1000.0 / Stopwatch.Frequency / Frames)}");
            _profile.Print(Console.Out);
            Console.WriteLine($"render.profile.swap_ms: {FrameStats.Ms(swapTicks * 1000.0 / Stopwatch.Frequency / Frames)}");
        }
        // Bytes were summed over the measured frames only, hence the division by Frames without
        // the warm-up.
        return (stats, (double)bytes / Frames);
    }

    /// <summary>
    /// Places one static mesh in the scene. The yaw is in radians about the vertical axis, so the
    /// caller's i * 0.7 turns mesh 2 by 1.4, about 80 degrees.
    /// </summary>
    private static void Add(Edgewise.Engine.Rendering.Mesh mesh, Vector3 position, float yaw, Material material)
    {
        var o = SceneObject.Create(mesh.Name);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.SharedMaterial = material;
    }
}
