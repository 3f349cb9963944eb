using System.Numerics;
using System.Runtime.CompilerServices;
using Edgewise.Engine.Content;

namespace Edgewise.Engine.Physics;

/// <summary>A box volume in the object's own space: <see cref="center"/> and full <see cref="size"/>, scaled by the transform.</summary>
public sealed class BoxCollider : Collider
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
