using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Scenes;

/// <summary>Scene loading by build index for game code.</summary>
public static class SceneManager
{
    public static int SceneCount => EngineRuntime.Current.Scenes.SceneCount;
    public static Scene ActiveScene => EngineRuntime.Current.Scenes.ActiveScene;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => EngineRuntime.Current.Scenes.RequestLoad(buildIndex);
}
