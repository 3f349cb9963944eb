using System.Numerics;
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Scenes;

/// <summary>A named node of a scene: a transform, a tag, an active flag and an ordered list of components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal SceneObject(EngineRuntime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
    }

    /// <summary>
    /// Makes an empty, active object under <paramref name="parent"/>, or in the active scene of the running
    /// runtime when there is no parent.
    /// </summary>
    public static SceneObject Create(string name, Transform? parent = null) =>
        Create(parent?.SceneObject.Runtime ?? EngineRuntime.Current, name, parent);

    /// <summary>Makes an empty, active object of <paramref name="runtime"/>, in its active scene or under <paramref name="parent"/>.</summary>
    public static SceneObject Create(EngineRuntime runtime, string name, Transform? parent = null)
    {
        if (parent != null && parent.SceneObject.Runtime != runtime)
            throw new ArgumentException($"\"{parent.Path}\" belongs to another runtime", nameof(parent));
        var obj = new SceneObject(runtime, name, parent?.SceneObject.Scene ?? runtime.Scenes.ActiveScene);
        if (parent != null) obj.Transform.SetParent(parent, false);
        else obj.Scene!.AddRoot(obj);
        obj.RefreshActiveInHierarchy();
        return obj;
    }

    /// <summary>The runtime this object was made in; it lives and dies there.</summary>
    public EngineRuntime Runtime { get; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    internal int HierarchyIndex;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    internal bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already built component; it wakes at once when this object is live and active.</summary>
    internal Component AttachComponent(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        Runtime.StructureChanged(this);
        if (component is Physics.Rigidbody) Transform.BumpLineage();
        if (IsLive && _activeInHierarchy)
        {
            var outer = Runtime.EnterScope();
            try { Runtime.Lifecycle.Wake(component); }
            finally { EngineRuntime.LeaveScope(outer); }
        }
        return component;
    }

    internal void RemoveComponentInternal(Component component)
    {
        _components.Remove(component);
        Runtime.StructureChanged(this);
        if (component is Physics.Rigidbody) Transform.BumpLineage();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.State.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.State.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.State.Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> of this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Activates or deactivates this object. Components below that become active wake (if they never did),
    /// hear <c>OnEnable</c> and queue their start; those that stop being active hear <c>OnDisable</c> and
    /// lose their routines.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        PropagateActive();
    }

    private void PropagateActive()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Runtime.StructureChanged(this);
        if (IsLive)
        {
            var life = Runtime.Lifecycle;
            var outer = Runtime.EnterScope();
            try
            {
                if (now) life.OnObjectActivated(this);
                else life.OnObjectDeactivated(this);
            }
            finally { EngineRuntime.LeaveScope(outer); }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.PropagateActive();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        _activeInHierarchy = parentActive && _activeSelf;
        Runtime.StructureChanged(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshActiveInHierarchy();
    }

    internal void OnParentChanged() => PropagateActive();

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!IsLive || !_activeInHierarchy || !component.State.Awake) return;
        var life = Runtime.Lifecycle;
        var outer = Runtime.EnterScope();
        try
        {
            if (component.Enabled) life.Enable(component);
            else life.Disable(component);
        }
        finally { EngineRuntime.LeaveScope(outer); }
    }

    internal void SetActiveSelfSilently(bool active)
    {
        _activeSelf = active;
        Runtime.StructureChanged(this);
    }

    internal List<Component> ComponentList => _components;

    /// <summary>The structure epoch of the last change of the tree's shape at this object or below it (see <see cref="EngineRuntime.StructureChanged"/>).</summary>
    internal int StructureStamp;

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.MoveToScene(scene);
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.Runtime.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.State.Destroyed || component.State.DestroyQueued) return;
        component.Runtime.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Keeps this root object (and its children) alive when the next scene replaces the current one.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        Runtime.Scenes.MoveToPersistent(this);
    }

    public bool OutlivesSceneLoads => Scene?.IsPersistent ?? false;

    public Vector3 Position => Transform.Position;

    public override string ToString() => Transform.Path;
}
