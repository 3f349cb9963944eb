using Edgewise.Engine.Hosting;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Routines;

namespace Edgewise.Engine.Scenes;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the phases in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object first becomes live and active: for a loaded scene every
/// component of every active object wakes, in hierarchy order, before any starts; an object made at run
/// time wakes inside the call that made it. <see cref="OnEnable"/> follows each wake and every re-enable.</item>
/// <item><see cref="Start"/> once, at the next start pass before the component's first frame. A start pass
/// opens every frame and repeats until nothing waits; order is by <see cref="RunOrderAttribute"/>, then hierarchy.</item>
/// <item>Per frame: start pass, pointer input, physics steps (each <see cref="FixedUpdate"/> on all, then
/// integration, then <see cref="OnTriggerEnter"/>), <see cref="Update"/>, routines waiting for time or the
/// next frame, tweens and animation, <see cref="LateUpdate"/>, render, end-of-frame routines, destruction.</item>
/// <item><see cref="OnDisable"/> when the component or its object stops being active; <see cref="OnDestroy"/>
/// at the end of the frame in which it was destroyed, or when its scene is replaced.</item>
/// </list>
/// Deactivating an object stops its routines and updates; disabling just the component stops its updates.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal ComponentState State;
    internal int Sequence;
    internal readonly List<Routine> Routines = new(0);

    private SceneObject _sceneObject = null!;
    // The object's transform never changes, and nearly every hot path asks for it: kept here, one load instead of two.
    private Transform? _transform;

    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            _transform = value?.Transform;
        }
    }

    public Transform Transform => _transform ?? SceneObject.Transform;

    /// <summary>The runtime this component's object was made in.</summary>
    public EngineRuntime Runtime => SceneObject.Runtime;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null) SceneObject.Runtime.StructureChanged(SceneObject);
            SceneObject?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && State.Awake && !State.Destroyed;
    public bool IsDestroyed => State.Destroyed || (SceneObject?.IsDestroyed ?? false);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait; it belongs to this component.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Transform.Path}";
}

internal struct ComponentState
{
    public bool Awake;
    public bool EnabledCalled;
    public bool StartQueued;
    public bool Started;
    public bool Destroyed;
    public bool DestroyQueued;
}
