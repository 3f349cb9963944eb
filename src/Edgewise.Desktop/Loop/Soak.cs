using System.Globalization;
using Edgewise.Engine.Hosting;
using Edgewise.Game.Progress;

namespace Edgewise.Desktop.Loop;

/// <summary>
/// The memory soak (--soak N): restarts the level N times in the window, as the Restart button does, a few
/// frames apart so each level is drawn, and prints resident and managed memory every <see cref="Every"/> loads.
/// Figures that keep rising mean each load leaves something behind.
/// </summary>
public sealed class Soak
{
    public const int Every = 50;
    private const int FramesPerLoad = 5;

    private readonly int _loads;
    private readonly TextWriter _output;
    private int _done;
    private int _framesInScene;
    private object? _scene;

    public Soak(int loads, TextWriter output)
    {
        _loads = loads;
        _output = output;
    }

    public bool Finished => _done >= _loads;

    /// <summary>Called once per frame, after the frame ran; asks for the next restart when the level has been shown.</summary>
    public void AfterFrame(EngineRuntime runtime, Rendering.GpuCache? gpu)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            // A fresh scene is on: one load done (the first scene of the run is not counted).
            if (_scene != null)
            {
                _done++;
                if (_done % Every == 0 || _done == _loads) Print(gpu);
            }
            _scene = scene;
            _framesInScene = 0;
        }
        _framesInScene++;
        if (Finished || runtime.Scenes.HasPendingLoad || _framesInScene < FramesPerLoad) return;
        // The loader moves on to a level by itself; a build of one scene just loads that scene again.
        if (scene.BuildIndex == 0 && runtime.Scenes.SceneCount > 1) return;
        EngineRuntime.MakeCurrent(runtime);
        if (LevelController.instance is { } level) level.LevelRestart();
        else runtime.Scenes.RequestLoad(scene.BuildIndex);
    }

    private void Print(Rendering.GpuCache? gpu)
    {
        // A full collection first, so the managed figure is what is still held, not what waits to be collected.
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long resident = Environment.WorkingSet;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {_done} loads, resident {resident / 1048576.0:F1} MB, managed {managed / 1048576.0:F2} MB, GPU {gpu?.MeshCount ?? 0} meshes and {gpu?.TextureCount ?? 0} textures"));
        _output.Flush();
    }
}
