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
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleEffect> _particleEffects = new();
    private readonly List<TextLabel3D> _labels = new();
    private readonly List<WorldSprite> _sprites = new();
    private readonly List<Animator> _animators = new();

    // Stepping may switch components off (an event, a stop action); we walk a copy so none is skipped or run twice.
    private Animator[] _animatorScratch = Array.Empty<Animator>();
    private ParticleEffect[] _effectScratch = Array.Empty<ParticleEffect>();

    // Meshes of renderers that woke, shown yet or not, waiting for the desktop to upload them.
    private readonly List<Mesh> _meshesToPrepare = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    /// <summary>
    /// Meshes of mesh renderers that woke, whether shown yet or not (the pieces of a cut wake with the level
    /// and show later). The desktop uploads them ahead of their first draw and clears the list.
    /// </summary>
    public List<Mesh> MeshesToPrepare => _meshesToPrepare;
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedMeshRenderers => _skinnedMeshRenderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particleEffects;
    public IReadOnlyList<TextLabel3D> TextLabels => _labels;
    public IReadOnlyList<WorldSprite> WorldSprites => _sprites;
    public IReadOnlyList<Animator> Animators => _animators;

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

    public override void FrameStep(float dt)
    {
        int n = Snapshot(_animators, ref _animatorScratch);
        for (int i = 0; i < n; i++)
        {
            var a = _animatorScratch[i];
            _animatorScratch[i] = null!;
            if (a.IsActiveAndEnabled) a.Step(dt);
        }
    }

    public override void LateFrameStep(float dt)
    {
        for (int i = 0; i < _trails.Count; i++) _trails[i].Simulate(dt);
        int n = Snapshot(_particleEffects, ref _effectScratch);
        for (int i = 0; i < n; i++)
        {
            var e = _effectScratch[i];
            _effectScratch[i] = null!;
            if (e.IsActiveAndEnabled) e.Simulate(dt);
        }
        // Only the renderers whose weights or mesh changed; their mixing waits for the first read (the draw).
        for (int i = 0; i < _deformationsDue.Count; i++) _deformationsDue[i].TakeChangedWeights();
        _deformationsDue.Clear();
    }

    // Renderers whose weights changed since the last late step, each once: as roomy as the list of all of them.
    private readonly List<SkinnedMeshRenderer> _deformationsDue = new();

    internal void QueueDeformation(SkinnedMeshRenderer r)
    {
        r.Queued = true;
        _deformationsDue.Add(r);
    }

    internal void Track(MeshRenderer r, bool add) => Track(_meshRenderers, r, add);

    internal void Prepare(Mesh mesh)
    {
        if (!_meshesToPrepare.Contains(mesh)) _meshesToPrepare.Add(mesh);
    }
    internal void Track(SkinnedMeshRenderer r, bool add)
    {
        Track(_skinnedMeshRenderers, r, add);
        if (_deformationsDue.Capacity < _skinnedMeshRenderers.Capacity) _deformationsDue.Capacity = _skinnedMeshRenderers.Capacity;
    }
    internal void Track(Camera c, bool add) => Track(_cameras, c, add);
    internal void Track(TrailRenderer t, bool add) => Track(_trails, t, add);
    // The frame-step copies are as roomy as the lists: they grow only with them, when an effect or animator
    // joins (mostly at load), never in the step.
    internal void Track(ParticleEffect e, bool add)
    {
        Track(_particleEffects, e, add);
        Reserve(ref _effectScratch, _particleEffects.Capacity);
    }
    internal void Track(TextLabel3D l, bool add) => Track(_labels, l, add);
    internal void Track(WorldSprite s, bool add) => Track(_sprites, s, add);

    // Sprites that have woken and not been destroyed: the shown list has room for all of them at once, made as
    // they wake (at load), so stains of cut objects and pooled praise showing together in play grow nothing.
    private int _spritesKnown;

    internal void SpriteWoke()
    {
        _spritesKnown++;
        if (_sprites.Capacity < _spritesKnown) _sprites.Capacity = Math.Max(_spritesKnown, 2 * _sprites.Capacity);
    }

    internal void SpriteGone() => _spritesKnown--;
    internal void Track(Animator a, bool add)
    {
        Track(_animators, a, add);
        Reserve(ref _animatorScratch, _animators.Capacity);
    }

    private static void Reserve<T>(ref T[] scratch, int count)
    {
        if (scratch.Length < count) scratch = new T[Math.Max(count, scratch.Length * 2)];
    }

    private static int Snapshot<T>(List<T> list, ref T[] scratch)
    {
        if (scratch.Length < list.Count) scratch = new T[Math.Max(list.Count, scratch.Length * 2)];
        list.CopyTo(scratch);
        return list.Count;
    }

    private static void Track<T>(List<T> list, T item, bool add) where T : class
    {
        if (add)
        {
            if (!list.Contains(item)) list.Add(item);
        }
        else list.Remove(item);
    }
}
