using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Physics;

/// <summary>A box volume in the object's own space: <see cref="center"/> and full <see cref="size"/>, scaled by the transform.</summary>
public sealed class BoxCollider : Collider, ITransformWatcher
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    // Most boxes of a level (the track's, the walls') never move: the world volume is kept until the
    // transform (or one above it) moves or the box itself is resized, so a physics step does not rebuild
    // every box of the track from its matrix.
    private int _shapeVersion = -1;
    private Vector3 _shapeCenter, _shapeSize;
    private ColliderShape _shape;

    // True while Shape holds the kept volume untouched: set by a step without a body, cleared by one with a body
    // (its pushes move Shape) and whenever the kept volume is made again.
    private bool _stepShapeKept;

    /// <summary>
    /// The quick look the step takes at most of the track's boxes: true when this box rides on no body and its
    /// volume and broad bounds from the last step stand as they are, which is what the full look (the body, then
    /// <see cref="RefreshStillShape"/>) would find. False sends the step to that full look.
    /// </summary>
    // Asked of most of the track's boxes every step: worth a call less.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool StillAsLastStep()
    {
        var transform = OwnTransform;
        return _stepShapeKept && KnownBodiless(transform) && transform.Version == _shapeVersion &&
               center == _shapeCenter && size == _shapeSize;
    }

    internal override bool RefreshStillShape()
    {
        if (_stepShapeKept && IsKeptShapeCurrent()) return true;
        ComputeShape(out Shape);
        _stepShapeKept = true;
        return false;
    }

    internal override void RefreshCarriedShape()
    {
        ComputeShape(out Shape);
        _stepShapeKept = false;
    }

    // True from a step that left this box without a body and with its volume kept until its transform moves or
    // changes lineage: the step after looks only at its centre and size (see StillAsWatched).
    private bool _watchedStill;

    ITransformWatcher? ITransformWatcher.NextWatcher { get; set; }

    void ITransformWatcher.TransformChanged() => _watchedStill = false;

    /// <summary>
    /// Called by a step that found this box without a body and its volume kept (<see cref="StillAsLastStep"/> holds):
    /// has its transform tell of the next change, so the next steps need not ask it. False when that cannot be
    /// relied on (the transform is not up to date) and the next step must take the full look.
    /// </summary>
    internal bool WatchStill()
    {
        if (_watchedStill) return true;
        var transform = OwnTransform;
        if (!transform.IsWorldCurrent || !StillAsLastStep()) return false;
        transform.Watch(this);
        _watchedStill = true;
        return true;
    }

    /// <summary>
    /// What <see cref="StillAsLastStep"/> finds, for a box watched since: its transform has not moved or changed
    /// lineage (it would have said so), so only what no transform tells of is looked at.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool StillAsWatched() => _watchedStill && _stepShapeKept && center == _shapeCenter && size == _shapeSize;

    private bool IsKeptShapeCurrent() => OwnTransform.Version == _shapeVersion && center == _shapeCenter && size == _shapeSize;

    internal override void ComputeShape(out ColliderShape shape)
    {
        if (!IsKeptShapeCurrent())
        {
            _stepShapeKept = false;
            WorldFrame(out _, out var ax, out var ay, out var az, out var scale, out var m);
            _shape = ColliderShape.Box(Vector3.Transform(center, m), ax, ay, az, Vector3.Abs(size) * 0.5f * scale);
            _shapeVersion = Transform.Version;
            _shapeCenter = center;
            _shapeSize = size;
        }
        shape = _shape;
    }

    internal override void MassInputs(out Vector3 center, out Vector3 extent)
    {
        center = this.center;
        extent = size;
    }

    internal override Vector3 ScaledCenter => center * Transform.LossyScale;

    internal override Vector3 InertiaPerMass
    {
        get
        {
            // Solid box; a flat box still gets some thickness so it can turn.
            var s = Vector3.Max(Vector3.Abs(size * Transform.LossyScale), new Vector3(0.01f));
            var sq = s * s;
            return new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) / 12f;
        }
    }

    public override void OnContentLoaded()
    {
        base.OnContentLoaded();
        if (!(size.X >= 0f && size.Y >= 0f && size.Z >= 0f)) throw new ContentProblem("size must not be negative");
    }
}
