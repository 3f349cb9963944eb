using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world values
/// derived on demand and cached until something above changes. Units are world units and degrees.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    // The inverse of the world matrix, made on first use after each world update: a parent that stays put (the
    // traps' holder) is inverted once, not at every physics step that turns one of its traps.
    private bool _inverseStale = true;
    private bool _invertible;
    private Matrix4x4 _worldToLocal;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    /// <summary>Makes room for <paramref name="count"/> children now, so objects parented here later (pooled ones) grow nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>Raised after this transform or one above it moved; used by caches that follow world poses.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Raised when this transform or one above it gets a new parent, or a rigid body is added to or destroyed on
    /// it or one above it: what a search up the tree for a body finds can only change then.
    /// </summary>
    internal int LineageVersion { get; private set; }

    /// <summary>Raises <see cref="LineageVersion"/> here and everywhere below.</summary>
    internal void BumpLineage()
    {
        if (_watchers != null) TellWatchers();
        LineageVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].BumpLineage();
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                _parent.WorldInverse(out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/> (as <see cref="Matrix4x4.Invert"/> gives it); false when it has none.</summary>
    public bool WorldInverse(out Matrix4x4 worldToLocal)
    {
        UpdateWorld();
        if (_inverseStale)
        {
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
            _inverseStale = false;
        }
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    public Vector3 Forward => Vector3.Transform(MathUtil.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        WorldInverse(out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves along the world axes, or along this object's own axes when <paramref name="ownAxes"/> is true.</summary>
    public void Translate(Vector3 offset, bool ownAxes = true) =>
        Position += ownAxes ? TransformDirection(offset) : offset;

    /// <summary>Turns by Euler angles in degrees, about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool ownAxes = true)
    {
        var delta = MathUtil.Euler(eulerDegrees);
        if (ownAxes) LocalRotation = _localRotation * delta;
        else Rotation = Quaternion.Normalize(delta * Rotation);
    }

    /// <summary>Turns the object so that its forward points at <paramref name="worldPoint"/>, with up leaning to world up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathUtil.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorld"/> the world pose stays and the local
    /// values change; without it the local values stay and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{SceneObject.Name}\" under its own child");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldParent = _parent;
        BumpLineage();
        SceneObject.Runtime.StructureChanged(SceneObject);
        if (oldParent != null) oldParent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            // The new branch above changed shape too, not only the old one.
            SceneObject.Runtime.StructureChanged(parent.SceneObject);
            if (parent.SceneObject.Scene != SceneObject.Scene)
                SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else SceneObject.Scene?.AddRoot(SceneObject);

        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else MarkDirty();

        SceneObject.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.Runtime.StructureChanged(SceneObject);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            if (name.Length > 0 && !(name.Length == 1 && name[0] == '.'))
            {
                Transform? next = null;
                foreach (var c in current._children)
                    if (name.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
                if (next == null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>The names from the scene root down to this object, separated by '/'.</summary>
    public string Path => _parent == null ? SceneObject.Name : _parent.Path + "/" + SceneObject.Name;

    // Those told of the next move or lineage change (see Watch).
    private ITransformWatcher? _watchers;

    /// <summary>
    /// Has <paramref name="watcher"/> told, once, of the next change of this transform's world pose or lineage. Only
    /// for a transform that is up to date now: then a change anywhere above it reaches it (a clean transform's
    /// parents are clean, and a clean transform marked dirty marks everything below).
    /// </summary>
    internal void Watch(ITransformWatcher watcher)
    {
        watcher.NextWatcher = _watchers;
        _watchers = watcher;
    }

    /// <summary>True when the world pose is made and nothing has moved since.</summary>
    internal bool IsWorldCurrent => !_worldDirty;

    private void TellWatchers()
    {
        var w = _watchers;
        _watchers = null;
        while (w != null)
        {
            var next = w.NextWatcher;
            w.NextWatcher = null;
            w.TransformChanged();
            w = next;
        }
    }

    private void MarkDirty()
    {
        if (_watchers != null) TellWatchers();
        if (_worldDirty) { Version++; return; }
        _worldDirty = true;
        Version++;
        // Every move of a body marks its whole branch: walked without the list's enumerator.
        var children = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < children.Length; i++) children[i].MarkDirty();
    }

    /// <summary>
    /// Scale, then rotation, then translation, exactly as the product of the three matrices gives it, without the two
    /// general products: every entry of those sums is one product plus zeros, and adding a positive zero leaves any
    /// number as it is but turns a negative zero positive, as the sums do. With a value that is not finite the sums
    /// make NaNs where the short form would not, so such a transform takes the products themselves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var x = r.X * scale.X + Vector4.Zero;
        var y = r.Y * scale.Y + Vector4.Zero;
        var z = r.Z * scale.Z + Vector4.Zero;
        var w = new Vector4(position, 1f) + Vector4.Zero;
        // Zero times every entry sums to zero only when all of them are finite.
        if ((x + y + z + w) * 0f == Vector4.Zero) return Matrix4x4.Create(x, y, z, w);
        return Matrix4x4.CreateScale(scale) * r * Matrix4x4.CreateTranslation(position);
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseStale = true;
    }
}
