using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Services;

/// <summary>
/// Pools of reusable objects keyed by name. Taking activates an object at a position and rotation;
/// returning deactivates it and parks it until the next take. A pool whose holder belongs to a scene
/// goes with that scene.
/// </summary>
public sealed class ObjectPools
{
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, Pool> _owner = new();

    /// <summary>Registers pool <paramref name="name"/>; <paramref name="create"/> builds one inactive-ready object.</summary>
    public void Register(string name, Func<SceneObject> create, Transform? holder = null, int prewarm = 0)
    {
        if (_pools.ContainsKey(name)) throw new InvalidOperationException($"pool \"{name}\" already exists");
        var pool = new Pool(name, create, holder);
        _pools[name] = pool;
        for (int i = 0; i < prewarm; i++) Return(Grow(pool));
    }

    public bool Has(string name) => _pools.ContainsKey(name);

    public void Unregister(string name)
    {
        if (!_pools.Remove(name, out var pool)) return;
        foreach (var o in pool.All) _owner.Remove(o);
    }

    /// <summary>Takes an object from pool <paramref name="name"/>, placed and activated; grows the pool when it is empty.</summary>
    public SceneObject Take(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!_pools.TryGetValue(name, out var pool)) throw new InvalidOperationException($"no pool named \"{name}\"");
        SceneObject obj;
        do
        {
            obj = pool.Free.Count > 0 ? pool.Free.Pop() : Grow(pool);
        } while (obj.IsDestroyed);
        if (parent != null) obj.Transform.SetParent(parent, false);
        else if (pool.Holder == null) obj.Transform.SetParent(null, false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Deactivates <paramref name="obj"/> and puts it back into its pool; false if it came from none.</summary>
    public bool Return(SceneObject obj)
    {
        if (!_owner.TryGetValue(obj, out var pool)) return false;
        obj.SetActive(false);
        if (pool.Holder != null && !pool.Holder.SceneObject.IsDestroyed && obj.Transform.Parent != pool.Holder)
            obj.Transform.SetParent(pool.Holder, false);
        if (!pool.Free.Contains(obj)) pool.Free.Push(obj);
        return true;
    }

    public int FreeCount(string name) => _pools.TryGetValue(name, out var p) ? p.Free.Count : 0;

    private SceneObject Grow(Pool pool)
    {
        var obj = pool.Create();
        if (pool.Holder != null) obj.Transform.SetParent(pool.Holder, false);
        pool.All.Add(obj);
        _owner[obj] = pool;
        return obj;
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        List<string>? gone = null;
        foreach (var (name, pool) in _pools)
            if (pool.Holder != null && (pool.Holder.SceneObject.Scene == scene || pool.Holder.SceneObject.IsDestroyed))
                (gone ??= new()).Add(name);
        if (gone != null) foreach (var n in gone) Unregister(n);
    }

    private sealed class Pool
    {
        public Pool(string name, Func<SceneObject> create, Transform? holder)
        {
            Name = name;
            Create = create;
            Holder = holder;
        }

        public string Name { get; }
        public Func<SceneObject> Create { get; }
        public Transform? Holder { get; }
        public Stack<SceneObject> Free { get; } = new();
        public List<SceneObject> All { get; } = new();
    }
}
