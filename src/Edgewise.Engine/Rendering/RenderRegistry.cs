using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// The active things the desktop draws, one list per kind, kept as components enable and disable so the
/// renderer never walks the scene. Iterate the lists by index (no enumerator, no allocation). It also runs
/// the render-side simulation: animators in <see cref="FrameStep"/> (after Update, before LateUpdate), then
/// trails, particles and blend-shape mixing in <see cref="LateFrameStep"/>, all on game time.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<SkinnedMeshRenderer> _skinnedMeshRenderers = new();
    private readonly List<Camera> _cameras = new();

    /// <summary>After tweens (order 0), so an animator's pose wins over a tween on the same frame.</summary>
    public override int Order => 100;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedMeshRenderers => _skinnedMeshRenderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>See <see cref="Camera.Main"/>.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].SceneObject.CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return _cameras.Count == 1 ? _cameras[0] : null;
        }
    }

    public override void LateFrameStep(float dt)
    {
        for (int i = 0; i < _skinnedMeshRenderers.Count; i++) _skinnedMeshRenderers[i].UpdateDeformation();
    }

    internal void Track(MeshRenderer r, bool add) => Track(_meshRenderers, r, add);
    internal void Track(SkinnedMeshRenderer r, bool add) => Track(_skinnedMeshRenderers, r, add);
    internal void Track(Camera c, bool add) => Track(_cameras, c, add);

    private static void Track<T>(List<T> list, T item, bool add) where T : class
    {
        if (add)
        {
            if (!list.Contains(item)) list.Add(item);
        }
        else list.Remove(item);
    }
}
