using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;

namespace Edgewise.Desktop.Rendering;

// Placeholder passes until the render data and interface layers land on main.
public sealed partial class Renderer
{
    private void DrawWorld(EngineRuntime runtime, RenderSettings settings)
    {
        Lit.SetScene(settings, _cameraPosition);
    }

    private void DrawInterface(EngineRuntime runtime) { }

    private void DisposeWorld() { }

    /// <summary>Centre of an interface element in window pixels, when the object is one.</summary>
    public System.Numerics.Vector2? ScreenCentreOf(Edgewise.Engine.Scenes.SceneObject obj) => null;

    private void DisposeInterface() { }
}
