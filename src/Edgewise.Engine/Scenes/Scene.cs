namespace Edgewise.Engine.Scenes;

/// <summary>The objects of one loaded scene file, or the persistent set that outlives scene loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>Index in content/build.json; -1 for the persistent scene and for scenes built by code.</summary>
    public int BuildIndex { get; }
    public bool IsPersistent { get; }

    /// <summary>True while the scene's objects take part in frames.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Scene-wide render settings (fog, light, sky), read by the renderer; the defaults unless the scene file sets them.</summary>
    public RenderSettings RenderSettings { get; internal set; } = new();

    public int RootCount => _roots.Count;
    public SceneObject GetRoot(int index) => _roots[index];
    internal List<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Finds an object by a path of names from this scene's roots ("Track/Finish").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != first) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Appends all components of type <typeparamref name="T"/> in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
            if (!root.IsDestroyed) root.GetComponentsInChildren(results, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed) continue;
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
