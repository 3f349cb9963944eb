using System.Text.Json;
using Edgewise.Engine.Hosting;

namespace Edgewise.Desktop.Platform;

/// <summary>The --report line: one JSON object on standard output, the host's build index first, then the game's figures.</summary>
public static class ExitReport
{
    /// <param name="loadsHeldFrames">The window's frames shown behind a held picture while scenes loaded, when it counts them.</param>
    /// <param name="meshesOutOfView">Meshes the last drawn frame left out as wholly outside the camera's view, when it draws.</param>
    public static string Build(EngineRuntime? runtime, int? loadsHeldFrames = null, int? meshesOutOfView = null)
    {
        var report = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["buildIndex"] = runtime?.Scenes.ActiveScene.BuildIndex,
        };
        if (loadsHeldFrames is { } held) report["loadsHeldFrames"] = held;
        if (meshesOutOfView is { } outOfView) report["meshesOutOfView"] = outOfView;
        if (runtime != null)
        {
            EngineRuntime.MakeCurrent(runtime);
            GameReport.Fill(report);
        }
        return JsonSerializer.Serialize(report);
    }
}
