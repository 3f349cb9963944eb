using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Scenes;

/// <summary>
/// The loaded scene, the persistent objects that outlive scene loads, and loading by build index.
/// A load asked for during a frame happens at the end of that frame; the next frame starts in the new scene.
/// A host that sets <see cref="HostTakesLoads"/> takes the load over instead and runs it in stages
/// (<see cref="TakePendingLoad"/>).
/// </summary>
public sealed class SceneSet
{
    private readonly EngineRuntime _runtime;
    private int _pendingLoad = -1;
    private int _hierarchyCounter;

    internal SceneSet(EngineRuntime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("Persistent", -1, persistent: true) { IsLive = true };
        ActiveScene = new Scene("Untitled", -1) { IsLive = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Scenes loaded so far; a replay counts its steps from each load, as loads fall on frames.</summary>
    public int Loads { get; private set; }

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCount => _runtime.Content.Build.Count;

    public bool HasPendingLoad => _pendingLoad >= 0;

    /// <summary>
    /// When set, a load asked for during a frame stays pending at the frame's end, for the host to take with
    /// <see cref="TakePendingLoad"/> (the window loads behind a held picture); otherwise it happens there.
    /// </summary>
    public bool HostTakesLoads { get; set; }

    /// <summary>The pending load as stages for the host to run, or null when none is pending.</summary>
    public StagedLoad? TakePendingLoad()
    {
        if (_pendingLoad < 0) return null;
        int index = _pendingLoad;
        _pendingLoad = -1;
        return new StagedLoad(_runtime, index);
    }

    /// <summary>Replaces the current scene with build index <paramref name="buildIndex"/> at the end of this frame.</summary>
    public void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneCount)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex} (the build has {SceneCount})");
        _pendingLoad = buildIndex;
    }

    internal void ProcessPendingLoad()
    {
        if (HostTakesLoads || TakePendingLoad() is not { } load) return;
        // The same stages a host runs, here in one go; the next frame's opening starts the new scene.
        load.Build();
        load.Wake();
    }

    /// <summary>
    /// Builds the scene file of <paramref name="buildIndex"/> and, only if all of it loaded, destroys the
    /// current scene and wakes the new one. A content error leaves the current scene as it was.
    /// </summary>
    public Scene LoadNow(int buildIndex)
    {
        _runtime.BecomeCurrent();
        var outer = _runtime.EnterScope();
        try
        {
            var path = _runtime.Content.Build.PathOf(buildIndex);
            var scene = _runtime.Content.BuildScene(path, buildIndex);
            Wake(scene, path);
            return scene;
        }
        finally { EngineRuntime.LeaveScope(outer); }
    }

    /// <summary>Loads a scene file that is not in the build list (tests, tools).</summary>
    public Scene LoadFile(string contentPath)
    {
        _runtime.BecomeCurrent();
        var outer = _runtime.EnterScope();
        try
        {
            var scene = _runtime.Content.BuildScene(contentPath, -1);
            Wake(scene, contentPath);
            return scene;
        }
        finally { EngineRuntime.LeaveScope(outer); }
    }

    // A component that finds, as it wakes, that its content cannot work says so with a ContentProblem; the
    // player then gets the one content line naming the scene file, as for any other content fault.
    internal void Wake(Scene scene, string path)
    {
        try { Replace(scene); }
        catch (ContentProblem p) { throw new ContentException(path, null, p.Field, p.Message, p); }
    }

    private void Replace(Scene next)
    {
        var old = ActiveScene;
        foreach (var system in _runtime.Systems) system.OnSceneUnloading(old);
        var roots = old.Roots.ToArray();
        foreach (var root in roots) _runtime.Lifecycle.DestroyNow(root);
        old.IsLive = false;
        _runtime.Pools.OnSceneUnloaded(old);

        ActiveScene = next;
        Loads++;
        next.IsLive = true;
        foreach (var root in next.Roots) root.RefreshActiveInHierarchy();
        _runtime.Lifecycle.WakeTree(next.Roots.ToArray());
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        if (obj.Scene == PersistentScene) return;
        obj.Scene?.RemoveRoot(obj);
        obj.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(obj);
    }

    /// <summary>Numbers every object in hierarchy order: persistent objects first, then the scene's.</summary>
    internal void IndexHierarchy()
    {
        _hierarchyCounter = 0;
        foreach (var r in PersistentScene.Roots) Index(r);
        foreach (var r in ActiveScene.Roots) Index(r);
    }

    private void Index(SceneObject o)
    {
        o.HierarchyIndex = _hierarchyCounter++;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Index(children[i].SceneObject);
    }

    /// <summary>Finds an object by path in the scene, then among the persistent objects.</summary>
    public SceneObject? Find(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);

    public T? FindComponent<T>(bool includeInactive = false) where T : class =>
        ActiveScene.FindComponent<T>(includeInactive) ?? PersistentScene.FindComponent<T>(includeInactive);

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        PersistentScene.FindComponents(results, includeInactive);
        ActiveScene.FindComponents(results, includeInactive);
    }

    internal void DestroyAll()
    {
        foreach (var root in ActiveScene.Roots.ToArray()) _runtime.Lifecycle.DestroyNow(root);
        foreach (var root in PersistentScene.Roots.ToArray()) _runtime.Lifecycle.DestroyNow(root);
    }
}
