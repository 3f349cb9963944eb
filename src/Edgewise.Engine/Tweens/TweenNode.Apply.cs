/*
 * Captures where a tween starts and ends, then writes the eased value in between to whatever the
 * node drives. SeekTotal calls Begin once before the first placement, and SeekLoop then calls
 * ApplyAt for each placement; a sequence rewind calls ApplyAt with 0. Values are blended from the
 * captured ends, so a placement doesn't depend on the one before. Both entry points check for a
 * destroyed target first and report it through the system's TargetGone flag, which stops the whole
 * root.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Engine.Tweens;

internal sealed partial class TweenNode
{
    /// <summary>Reads where the target is now and works out where it goes; runs once, when the node first plays.</summary>
    private void Begin()
    {
        if (TargetIsGone()) return;
        // Interval and Sequence have no case because they capture nothing: one only takes up time,
        // the other places its items itself.
        switch (Kind)
        {
            case TweenKind.Float:
                _from = new Vector3(FloatGetter!(), 0f, 0f);
                _to = new Vector3(Relative ? _from.X + End.X : End.X, 0f, 0f);
                break;
            case TweenKind.Vector:
                _from = VectorGetter!();
                _to = Relative ? _from + End : End;
                break;
            case TweenKind.Position:
            case TweenKind.LocalPosition:
                _from = Kind == TweenKind.Position ? Transform!.Position : Transform!.LocalPosition;
                _to = AxisTarget(_from);
                break;
            case TweenKind.Scale:
                _from = Transform!.LocalScale;
                _to = Relative ? _from + End : End;
                break;
            case TweenKind.Fade:
                _from = new Vector3(Fadeable!.Opacity, 0f, 0f);
                _to = new Vector3(Relative ? _from.X + End.X : End.X, 0f, 0f);
                break;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                BeginRotation(Kind == TweenKind.Rotation ? Transform!.Rotation : Transform!.LocalRotation);
                break;
            case TweenKind.BodyPosition:
                _from = Body!.Position;
                _to = Relative ? _from + End : End;
                break;
            case TweenKind.BodyRotation:
                BeginRotation(Body!.Rotation);
                break;
            case TweenKind.Path:
                // The path keeps its own points, so _from and _to stay zero and ApplyAt ignores
                // their blend for this kind.
                ResolvePath(Transform!.Position);
                break;
        }
    }

    /// <summary>
    /// Undriven axes keep their start value: with Axes = 5 (x and z), from (1, 2, 3) and a relative
    /// End of (10, 20, 30) the result is (11, 2, 33).
    /// </summary>
    private Vector3 AxisTarget(Vector3 from)
    {
        var to = Relative ? from + End : End;
        if (Axes == 0) return to;
        return new Vector3((Axes & 1) != 0 ? to.X : from.X, (Axes & 2) != 0 ? to.Y : from.Y, (Axes & 4) != 0 ? to.Z : from.Z);
    }

    /// <summary>
    /// Fills either the Euler pair or the quaternion pair; _eulerTurn tells RotationAt which one is
    /// valid.
    /// </summary>
    private void BeginRotation(Quaternion current)
    {
        if (Relative)
        {
            // A relative turn adds its angles as given, so (0, 270, 0) really turns three quarters round.
            _eulerTurn = true;
            _from = MathUtil.ToEuler(current);
            _to = _from + End;
        }
        else
        {
            // An absolute turn goes to the orientation of the angles the shortest way round.
            _eulerTurn = false;
            _fromRotation = current;
            _toRotation = MathUtil.Euler(End);
        }
    }

    /// <summary>Puts the target where it is at <paramref name="fraction"/> of one loop (0..1, before easing).</summary>
    private void ApplyAt(float fraction)
    {
        if (Kind == TweenKind.Interval || Kind == TweenKind.Sequence || TargetIsGone()) return;
        // A custom curve wins over Ease. The result may leave 0..1 and the blend below doesn't
        // clamp it: from 2 to 10 at e = 1.1 gives 10.8.
        float e = EaseCurve != null ? EaseCurve.Evaluate(fraction) : Easing.Evaluate(Ease, fraction);
        var value = _from + (_to - _from) * e;
        switch (Kind)
        {
            case TweenKind.Float:
                FloatSetter!(value.X);
                break;
            case TweenKind.Vector:
                VectorSetter!(value);
                break;
            case TweenKind.Position:
                // Reads the position again on each placement, so the start captured for the
                // undriven axes never overwrites another mover.
                Transform!.Position = Axes == 0 ? value : KeepOtherAxes(Transform.Position, value);
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Axes == 0 ? value : KeepOtherAxes(Transform.LocalPosition, value);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = value;
                break;
            case TweenKind.Fade:
                Fadeable!.Opacity = value.X;
                break;
            case TweenKind.Rotation:
                Transform!.Rotation = RotationAt(e);
                break;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = RotationAt(e);
                break;
            case TweenKind.BodyPosition:
                Body!.MovePosition(value);
                break;
            case TweenKind.BodyRotation:
                Body!.MoveRotation(RotationAt(e));
                break;
            case TweenKind.Path:
                // PathAt clamps, so an overshooting ease rests at the path's ends instead of
                // swinging past them.
                Transform!.Position = PathAt(e);
                break;
        }
    }

    // The thing this kind drives; when it has been destroyed the node ends quietly (the system hears of it).
    private bool TargetIsGone()
    {
        // Kinds driven by delegates have no object to test; only their Link, checked in SeekTotal,
        // can end them this way.
        object? target = Kind switch
        {
            TweenKind.Float or TweenKind.Vector or TweenKind.Interval or TweenKind.Sequence => null,
            TweenKind.Fade => Fadeable,
            TweenKind.BodyPosition or TweenKind.BodyRotation => Body,
            _ => Transform,
        };
        if (!IsGone(target)) return false;
        System.TargetGone = true;
        return true;
    }

    // An axis tween leaves the other axes to whoever else moves the object this frame.
    private Vector3 KeepOtherAxes(Vector3 current, Vector3 tweened) => new(
        (Axes & 1) != 0 ? tweened.X : current.X,
        (Axes & 2) != 0 ? tweened.Y : current.Y,
        (Axes & 4) != 0 ? tweened.Z : current.Z);

    /// <summary>
    /// Halfway from 0 to 270 degrees about one axis, the Euler blend gives 135, while the slerp
    /// takes the short arc and gives -45.
    /// </summary>
    private Quaternion RotationAt(float e) =>
        _eulerTurn ? MathUtil.Euler(_from + (_to - _from) * e) : TweenMath.Slerp(_fromRotation, _toRotation, e);
}
