using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Raylib_cs;
using EngineColor = Edgewise.Engine.Mathematics.Color;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Draws the live scene into the window: the sky gradient, the 3D pass and the interface pass. Owns every GPU
/// resource through <see cref="GpuCache"/>, <see cref="FontCache"/> and the shaders; <see cref="Dispose"/>
/// frees them all before the window closes.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{

    public SceneRenderer(string? fontPath)
    {
        Gpu = new GpuCache();
        Fonts = new FontCache(fontPath);
        Lit = new LitShader(instanced: false);
        LitInstanced = new LitShader(instanced: true);
        Radial = Raylib.LoadShaderFromMemory(null, LitShaderSource.RadialFragment);
        _radialFill = Raylib.GetShaderLocation(Radial, "fillAmount");
        _radialStart = Raylib.GetShaderLocation(Radial, "fillStart");
        _radialClockwise = Raylib.GetShaderLocation(Radial, "fillClockwise");
        _radialUv = Raylib.GetShaderLocation(Radial, "uvRect");
    }

    public GpuCache Gpu { get; }
    private readonly GlQueue _gl = new();
    public FontCache Fonts { get; }
    public LitShader Lit { get; }
    public LitShader LitInstanced { get; }
    public Shader Radial;
    private readonly int _radialFill, _radialStart, _radialClockwise, _radialUv;

    /// <summary>
    /// Off the shortcuts: every text drawn glyph by glyph, every skinned mesh on its own, no early hand-over
    /// to the driver. The picture must be the same either way; tests compare the two.
    /// </summary>
    public bool PlainDrawing { get; set; }

    /// <summary>Times the sections of each frame when set (the render benchmark's profile option).</summary>
    public RenderProfile? Profile { get; set; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Draws one frame of <paramref name="runtime"/>'s scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(EngineRuntime runtime) =>
        Draw(runtime, PictureFrame.Whole(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    /// <summary>Draws one frame into <paramref name="frame"/>'s part of the window, with the bars beside it in the sky's colours.</summary>
    public void Draw(EngineRuntime runtime, PictureFrame frame)
    {
        Gpu.Thread.Check("drawing a frame");
        _windowWidth = Raylib.GetScreenWidth();
        _windowHeight = Raylib.GetScreenHeight();
        Frame = frame;
        Width = frame.PictureWidth;
        Height = frame.PictureHeight;
        if (Drawing(RehearsalPart.Labels)) RefreshLabels(runtime);
        EnterFrame();
        Profile?.Begin();
        Gpu.BeginFrame();
        var prepare = runtime.RenderRegistry.MeshesToPrepare;
        for (int i = 0; i < prepare.Count; i++) PrepareMesh(prepare[i]);
        prepare.Clear();
        ForgetOldScenes(runtime);
        if (Drawing(RehearsalPart.Interface))
        {
            Profile?.Mark(RenderProfile.Section.Sky);
            PrepareInterface(runtime);
            Profile?.Mark(RenderProfile.Section.Text);
        }
        var settings = runtime.Scenes.ActiveScene.RenderSettings;
        DrawSky(settings);
        Profile?.Mark(RenderProfile.Section.Sky);
        DrawWorld(runtime, settings);
        if (Drawing(RehearsalPart.Interface)) DrawInterface(runtime);
        LeaveFrame(settings);
        Profile?.Mark(RenderProfile.Section.Interface);
    }

    // What this draw includes: all of it, but for an unseen draw behind a held picture (Rehearse).
    private RehearsalPart _parts = RehearsalPart.All;

    private bool Drawing(RehearsalPart part) => (_parts & part) != 0;

    /// <summary>
    /// Draws <paramref name="parts"/> of <paramref name="runtime"/>'s scene as a frame would, for a picture that is
    /// then drawn over (the held picture of a load): the first-draw work of those parts is done here, not in the
    /// scene's first frame on screen. Drawing reads the scene and changes nothing in it.
    /// </summary>
    public void Rehearse(EngineRuntime runtime, PictureFrame frame, RehearsalPart parts)
    {
        var profile = Profile;
        Profile = null;
        _parts = parts;
        try { Draw(runtime, frame); }
        finally
        {
            _parts = RehearsalPart.All;
            Profile = profile;
        }
    }

    private void DrawSky(RenderSettings s)
    {
        Raylib.ClearBackground(ToRaylib(s.skyHorizon));
        // Top colour at the top of the window, horizon colour from the middle down, as a low sun would light it.
        Raylib.DrawRectangleGradientV(0, 0, Width, Height / 2 + 1, ToRaylib(s.skyTop), ToRaylib(s.skyHorizon));
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        DisposeWorld();
        DisposeWarm();
        DisposeShadows();
        DisposeInterface();
        Raylib.UnloadShader(Radial);
        Lit.Dispose();
        LitInstanced.Dispose();
        _ahead?.Dispose();
        Fonts.Dispose();
        Gpu.Dispose();
    }
}
