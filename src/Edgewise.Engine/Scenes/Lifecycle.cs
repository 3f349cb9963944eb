/*
 * Moves components through their states, using the flags in ComponentState to make each step
 * happen at most once at a time. Wake enters a component in the phase lists its type needs and
 * calls Enable, which queues it for Start; RunStartPasses must then reach it before any of the Run
 * methods will call it. Destruction is either queued and carried out by ProcessDestroys, or done
 * at once by DestroyNow. User code called from here may wake, disable or destroy other components,
 * so loops and steps check the state again after each call.
 */
using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Scenes;

/// <summary>Wakes, enables, starts, updates and destroys the components of one runtime.</summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _runtime;
    private readonly PhaseList _update = new();
    private readonly PhaseList _fixedUpdate = new();
    private readonly PhaseList _lateUpdate = new();
    private readonly List<Component> _pauseListeners = new();
    /// <summary>
    /// Two lists that swap roles: Enable adds to the queue while RunStartPasses works through the
    /// batch.
    /// </summary>
    private List<Component> _startQueue = new();
    private List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SceneObject> _scratchObjects = new();
    private int _sequence;

    public Lifecycle(EngineRuntime runtime)
    {
        _runtime = runtime;
        _treeStartOrder = CompareInTree;
    }

    // The start order for a batch whose objects all hang in the tree: run order, hierarchy order, component order.
    private readonly Comparison<Component> _treeStartOrder;

    /// <summary>
    /// Run order decides first, so -10 starts before 0 wherever the objects hang. Equal orders fall
    /// back to hierarchy, and two components of one object to their places in its list.
    /// </summary>
    private int CompareInTree(Component a, Component b)
    {
        int c = ComponentTypeInfo.Of(a.GetType()).RunOrder.CompareTo(ComponentTypeInfo.Of(b.GetType()).RunOrder);
        if (c != 0) return c;
        c = TreeOrder.Compare(a.SceneObject, b.SceneObject, _runtime.Scenes);
        if (c != 0) return c;
        return a.SceneObject.ComponentList.IndexOf(a).CompareTo(b.SceneObject.ComponentList.IndexOf(b));
    }

    private bool AllInTree(List<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++)
            if (!TreeOrder.Reachable(batch[i].SceneObject, _runtime.Scenes)) return false;
        return true;
    }

    public int UpdateCount => _update.Count;

    public void Wake(Component c)
    {
        if (c.State.Awake || c.State.Destroyed) return;
        // Set before Awake is called, so a nested request to wake the same component returns at
        // once.
        c.State.Awake = true;
        _runtime.StructureChanged(c.SceneObject);
        c.Sequence = ++_sequence;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) _update.Add(c);
        if (info.HasFixedUpdate) _fixedUpdate.Add(c);
        if (info.HasLateUpdate) _lateUpdate.Add(c);
        if (info.HasPause) _pauseListeners.Add(c);
        c.Awake();
        // Awake may have destroyed or disabled the component or deactivated its object, so all
        // three are checked afresh. A disabled component still wakes; only OnEnable and Start
        // wait.
        if (!c.State.Destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.State.EnabledCalled || c.State.Destroyed) return;
        // Pairs OnEnable with OnDisable: a second Enable does nothing until Disable has cleared
        // the flag.
        c.State.EnabledCalled = true;
        c.OnEnable();
        // Re-enabling calls OnEnable again but queues no second Start.
        if (!c.State.Started && !c.State.StartQueued)
        {
            c.State.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.State.EnabledCalled) return;
        c.State.EnabledCalled = false;
        c.OnDisable();
    }

    public void OnObjectActivated(SceneObject obj)
    {
        var list = obj.ComponentList;
        // The count is read on every turn, so components added to this object by a waking one are
        // reached too.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.State.Awake) Wake(c);
            else if (c.Enabled) Enable(c);
        }
    }

    public void OnObjectDeactivated(SceneObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.State.Awake) Disable(c);
            // Done even for components that are disabled or never woke, because a routine belongs
            // to the object's active time.
            c.StopAllRoutines();
        }
    }

    /// <summary>Wakes every component of every active object of a freshly loaded tree, in hierarchy order.</summary>
    public void WakeTree(IReadOnlyList<SceneObject> roots)
    {
        _scratchObjects.Clear();
        foreach (var r in roots) Collect(r, _scratchObjects);
        // Copy: waking may build new objects, which wake themselves.
        var objects = _scratchObjects.ToArray();
        // Emptied before any user code runs, so a nested WakeTree can use the list again.
        _scratchObjects.Clear();
        MakeRoomFor(objects);
        // An earlier wake may have destroyed or deactivated an object further on. Inactive objects
        // are passed over and wake when they are activated.
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy) OnObjectActivated(o);
    }

    /// <summary>
    /// Room in the phase lists and the start queue, made with the tree, for every component in it that is not awake,
    /// switched-off ones too: one switched on in the middle of play (the fever's flame, a hint) then wakes without
    /// growing a list inside a frame.
    /// </summary>
    private void MakeRoomFor(SceneObject[] objects)
    {
        int sleeping = 0, update = 0, fixedUpdate = 0, late = 0, pause = 0;
        foreach (var o in objects)
        {
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Awake components already hold their places in the lists. With 40 slots in use
                // and 3 sleepers that override Update, room is made for 43.
                if (c.State.Awake) continue;
                sleeping++;
                var info = ComponentTypeInfo.Of(c.GetType());
                if (info.HasUpdate) update++;
                if (info.HasFixedUpdate) fixedUpdate++;
                if (info.HasLateUpdate) late++;
                if (info.HasPause) pause++;
            }
        }
        _update.EnsureCapacity(_update.RawCount + update);
        _fixedUpdate.EnsureCapacity(_fixedUpdate.RawCount + fixedUpdate);
        _lateUpdate.EnsureCapacity(_lateUpdate.RawCount + late);
        _pauseListeners.EnsureCapacity(_pauseListeners.Count + pause);
        _startQueue.EnsureCapacity(_startQueue.Count + sleeping);
        // The batch needs the same room as the queue, since the two swap on every start pass.
        _startBatch.EnsureCapacity(_startBatch.Count + sleeping);
    }

    /// <summary>
    /// Depth first, parent before children and siblings in order, which gives WakeTree its
    /// hierarchy order. Inactive objects are included so that MakeRoomFor counts them.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into);
    }

    /// <summary>Starts everything that waits, pass after pass, until nothing waits.</summary>
    public void RunStartPasses()
    {
        // Components enabled by a Start land in the other list and are taken on the next turn, so
        // they start within this same call.
        while (_startQueue.Count > 0)
        {
            (_startBatch, _startQueue) = (_startQueue, _startBatch);
            // Sorted through a kept delegate: sorting by an IComparer builds a new delegate on every call. Objects
            // in the tree are put in hierarchy order by walking up from them; only a batch holding one that is not
            // (destroyed, or in a scene being built) has the whole tree numbered, as that order counts it.
            if (_startBatch.Count > 1)
            {
                if (AllInTree(_startBatch)) _startBatch.Sort(_treeStartOrder);
                else
                {
                    // StartOrder compares HierarchyIndex, so the numbers must be renewed before
                    // the sort.
                    _runtime.Scenes.IndexHierarchy();
                    _startBatch.Sort(StartOrder.Comparison);
                }
            }
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // Cleared before the checks below: a component skipped because it is inactive can
                // then be queued again by its next Enable.
                c.State.StartQueued = false;
                if (c.State.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.State.Started = true;
                c.Start();
            }
            _startBatch.Clear();
        }
    }

    // One loop per phase: the call in each is then a plain virtual call, with no choice of phase per component.
    public void RunFixedUpdate()
    {
        // Begin and End bracket the walk, with End in a finally block so that an exception from a
        // component cannot leave the list in its walking state.
        var list = _fixedUpdate;
        list.Begin();
        try
        {
            int n = list.RawCount;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                // A slot can be null. The state is checked at the moment of the call, so a
                // component disabled by an earlier one in this walk is skipped.
                if (c == null || !c.State.Started || !c.IsActiveAndEnabled) continue;
                c.FixedUpdate();
            }
        }
        finally
        {
            list.End();
        }
    }

    public void RunUpdate()
    {
        var list = _update;
        list.Begin();
        try
        {
            // Only the slots present at the start are visited. A component woken during the walk
            // has not started either, so its first Update comes after a start pass.
            int n = list.RawCount;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c == null || !c.State.Started || !c.IsActiveAndEnabled) continue;
                c.Update();
            }
        }
        finally
        {
            list.End();
        }
    }

    public void RunLateUpdate()
    {
        var list = _lateUpdate;
        list.Begin();
        try
        {
            int n = list.RawCount;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c == null || !c.State.Started || !c.IsActiveAndEnabled) continue;
                c.LateUpdate();
            }
        }
        finally
        {
            list.End();
        }
    }

    public void BroadcastPause(bool paused)
    {
        for (int i = 0; i < _pauseListeners.Count; i++)
        {
            var c = _pauseListeners[i];
            // Started is not required here, unlike in the phase loops: a component that is awake
            // but still waiting for Start hears the pause as well.
            if (c.IsActiveAndEnabled) c.OnApplicationPause(paused);
        }
    }

    public void QueueDestroy(SceneObject obj)
    {
        // The object stays alive until ProcessDestroys. Queued twice, it is destroyed once,
        // because DestroyNow returns early on the second entry.
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        c.State.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void ProcessDestroys()
    {
        // OnDisable or OnDestroy may queue more destructions. Those added to the list being walked
        // are met in the same loop; a component queued while objects are going needs another turn.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i], detach: true);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    /// <summary>Destroys at once: the object's components hear <c>OnDisable</c> and <c>OnDestroy</c>, then its children go.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DestroyTree(obj);
        // Only the top object is unhooked from its parent or scene; its descendants stay attached
        // to it.
        var parent = obj.Transform.Parent;
        if (parent != null) parent.ChildList.Remove(obj.Transform);
        else obj.Scene?.RemoveRoot(obj);
        _runtime.StructureChanged(parent?.SceneObject ?? obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        var comps = obj.ComponentList;
        // Components go first, while their object is not yet marked destroyed. They are not
        // detached, since removing them would shift the list under this loop.
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i], detach: false);
        obj.IsDestroyed = true;
        _runtime.StructureChanged(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.State.Destroyed) return;
        // A component that never woke is marked destroyed without hearing OnDisable or OnDestroy.
        bool wasAwake = c.State.Awake;
        // Must precede the Destroyed flag, so that OnDisable still runs on a live component.
        if (wasAwake) Disable(c);
        c.StopAllRoutines();
        // Set before OnDestroy, so a nested destroy of the same component returns at the top.
        c.State.Destroyed = true;
        _runtime.StructureChanged(c.SceneObject);
        // Lineage covers which body a transform rides on, and that changes when a Rigidbody goes.
        if (c is Physics.Rigidbody) c.Transform.BumpLineage();
        if (wasAwake)
        {
            var info = ComponentTypeInfo.Of(c.GetType());
            if (info.HasUpdate) _update.Remove(c);
            if (info.HasFixedUpdate) _fixedUpdate.Remove(c);
            if (info.HasLateUpdate) _lateUpdate.Remove(c);
            if (info.HasPause) _pauseListeners.Remove(c);
            c.OnDestroy();
        }
        if (detach) c.SceneObject.RemoveComponentInternal(c);
    }

    /// <summary>
    /// Only empties the lists; no component hears OnDisable or OnDestroy from here.
    /// </summary>
    public void Clear()
    {
        _update.Clear();
        _fixedUpdate.Clear();
        _lateUpdate.Clear();
        _pauseListeners.Clear();
        _startQueue.Clear();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
    }

    /// <summary>
    /// Fallback order for batches with an object outside the tree. It is valid only straight after
    /// IndexHierarchy.
    /// </summary>
    private sealed class StartOrder : IComparer<Component>
    {
        public static readonly StartOrder Instance = new();
        /// <summary>
        /// Must stay below Instance: static fields initialise in textual order, and this delegate
        /// binds to that object.
        /// </summary>
        public static readonly Comparison<Component> Comparison = Instance.Compare;

        public int Compare(Component? a, Component? b)
        {
            int c = ComponentTypeInfo.Of(a!.GetType()).RunOrder.CompareTo(ComponentTypeInfo.Of(b!.GetType()).RunOrder);
            if (c != 0) return c;
            c = a.SceneObject.HierarchyIndex.CompareTo(b.SceneObject.HierarchyIndex);
            if (c != 0) return c;
            return a.SceneObject.ComponentList.IndexOf(a).CompareTo(b.SceneObject.ComponentList.IndexOf(b));
        }
    }
}
