using System.Numerics;
using Edgewise.Engine.Splines;
using Edgewise.Game.Run;
using Edgewise.Game.Track;

namespace Edgewise.Game.Autoplay;

public sealed partial class TrapWatch
{
    /// <summary>Clearance (world units) the bot keeps between the knife's box and a trap's surface.</summary>
    public const float Clearance = 0.3f;

    /// <summary>Seconds of holding the bot looks ahead for a place to stop.</summary>
    public const float Horizon = 2.5f;

    /// <summary>Track distance (world units) of one entry of the kept answers about standing still.</summary>
    private const float StopQuantum = 0.1f;

    // Points of the knife's box (0.2 x 1 x 1 over the carrier, from its foot up) at which the trap's distance is taken.
    // Made with the watch, not at the first look ahead in play.
    private readonly float[] _heights = [0.05f, 0.5f, 0.95f];
    private readonly float[] _lengths = [-0.5f, -0.25f, 0f, 0.25f, 0.5f];

    // Whether the knife may stand at a track distance for a whole round of every trap near it: by distance quantum,
    // kept once every such trap's round is known. Sized at once, so no frame grows it.
    private readonly Dictionary<int, bool> _stops = new(8192);
    private int _stride = 1;
    private Vector3 _lift;
    private bool _lifted;
    // The step a knife meant to lose began to wait for a trap; -1 while it is not waiting.
    private long _waitedFrom = -1;

    /// <summary>
    /// Whether to hold this frame, for a knife meant to win: hold while the knife, running at the speed it has
    /// now, reaches a place where it may wait through every trap's round without a trap meeting it on the way;
    /// else let go, where it stands (it only ever stops at such a place). Past the finish line, dead, or in
    /// fever (when traps give way) it holds.
    /// </summary>
    public bool ShouldHold(Slicer slicer)
    {
        if (slicer.isDead || slicer.isCrossFinishLine) return true;
        if (FeverController.instance is { isFever: true }) return true;
        var (spline, d, finish, stepLength, horizon) = LookAhead(slicer);
        int stride = Math.Max(1, _stride);
        int firstStop = -1;
        for (int k = 1; k <= horizon; k++)
        {
            float x = d + stepLength * k;
            if (x >= finish) return true;
            if (Meets(spline, x, _steps + k, stepLength)) return false;
            // A stop counts once the path stays clear for the frame it takes to let go there; what lies past it
            // does not matter now, since the knife can wait there.
            if (firstStop >= 0 && k >= firstStop + stride) return true;
            if (firstStop < 0 && k % stride == 0 && MayStand(spline, x)) firstStop = k;
        }
        return false;
    }

    /// <summary>
    /// Whether to hold this frame, for a knife meant to lose: hold while holding on runs it into a trap, or while
    /// no trap stands near its way ahead; else wait for a trap's moment to come round. In fever (when traps give
    /// way) it waits the fever out. A trap beside the way that never comes onto it is not waited for more than
    /// <see cref="Horizon"/> seconds at a time.
    /// </summary>
    public bool ShouldHoldToLose(Slicer slicer)
    {
        if (slicer.isDead || slicer.isCrossFinishLine) return true;
        if (FeverController.instance is { isFever: true }) return false;
        var (spline, d, finish, stepLength, horizon) = LookAhead(slicer);
        bool near = false;
        for (int k = 1; k <= horizon; k++)
        {
            float x = d + stepLength * k;
            if (x >= finish) break;
            if (Meets(spline, x, _steps + k, stepLength, ref near))
            {
                _waitedFrom = -1;
                return true;
            }
        }
        if (!near || (_waitedFrom >= 0 && _steps - _waitedFrom > horizon))
        {
            _waitedFrom = -1;
            return true;
        }
        if (_waitedFrom < 0) _waitedFrom = _steps;
        return false;
    }

    // What both looks ahead start from: the knife's track and place (its lift taken there), the finish line, the
    // length of one physics step held at the speed it has now, and the steps to look over.
    private (Spline Spline, float Distance, float Finish, float StepLength, int Horizon) LookAhead(Slicer slicer)
    {
        var mover = slicer.mover;
        var spline = mover.targetSpline;
        float d = mover.distancePosition;
        TakeLift(slicer, spline, d);
        float finish = SplineHandler.instance?.splineLength ?? float.MaxValue;
        return (spline, d, finish, HoldSpeed(slicer) * _step, (int)MathF.Ceiling(Horizon / _step));
    }

    // How far above the track's line the carrier rides (the deck's height), taken while it stands still, when the
    // body is exactly where its distance puts it.
    private void TakeLift(Slicer slicer, Spline spline, float d)
    {
        if (_lifted && slicer.currentSpeed != 0f) return;
        _lift = slicer.Transform.Position - spline.Sample(d).Location;
        _lifted = true;
    }

    /// <summary>The knife's speed while held now: slowed by what it cuts that is tougher than it.</summary>
    public static float HoldSpeed(Slicer slicer)
    {
        var s = slicer.playerSpeed;
        if (FeverController.instance is { isFever: true }) return s.feverSpeed;
        if (slicer.sharpness < slicer.currentToughness)
            return MathF.Max(s.minSpeed, s.standartSpeed * (1f - s.speedReduction * (slicer.currentToughness - slicer.sharpness)));
        return s.standartSpeed;
    }

    // Whether a trap meets the knife at track distance x after the given physics step; a trap near there whose
    // round is unseen at that moment counts as meeting it.
    private bool Meets(Spline spline, float x, long step, float stepLength)
    {
        bool near = false;
        return Meets(spline, x, step, stepLength, ref near);
    }

    private bool Meets(Spline spline, float x, long step, float stepLength, ref bool near)
    {
        var sample = spline.Sample(x);
        var at = sample.Location + _lift;
        for (int i = 0; i < _traps.Count; i++)
        {
            var trap = _traps[i];
            if (!trap.Usable || Vector3.Distance(at, trap.Centre) > trap.Reach + 1.5f + Clearance) continue;
            near = true;
            if (!trap.PoseAt(step, out var position, out var rotation)) return true;
            if (Touches(trap, at, sample.Rotation, position, rotation, -0.5f - stepLength)) return true;
        }
        return false;
    }

    // Whether the knife may stand at track distance x through every round of the traps near it.
    private bool MayStand(Spline spline, float x)
    {
        int key = (int)(x / StopQuantum);
        if (_stops.TryGetValue(key, out bool kept)) return kept;
        var sample = spline.Sample(x);
        var at = sample.Location + _lift;
        bool known = true;
        for (int i = 0; i < _traps.Count; i++)
        {
            var trap = _traps[i];
            if (!trap.Usable || Vector3.Distance(at, trap.Centre) > trap.Reach + 1.5f + Clearance) continue;
            if (!trap.Known)
            {
                known = false;
                continue;
            }
            for (int b = 0; b < trap.Bins; b++)
            {
                if (!trap.PoseOfBin(b, out var position, out var rotation)) continue;
                if (Touches(trap, at, sample.Rotation, position, rotation, -0.6f))
                {
                    if (_stops.Count < 8192) _stops[key] = false;
                    return false;
                }
            }
        }
        if (!known) return false;
        if (_stops.Count < 8192) _stops[key] = true;
        return true;
    }

    // Whether the knife's box, its carrier at `at` turned by `turn`, comes within the clearance of the trap standing
    // at (position, rotation). The trap's volume is taken as it stands now, so the knife's points are carried into
    // the trap's present frame: rigid moves keep distances. `back` is where the box's rear points start (a moving
    // knife's box sweeps back over the step it just made).
    private bool Touches(Watched trap, Vector3 at, Quaternion turn, Vector3 position, Quaternion rotation, float back)
    {
        var now = trap.Collider.Transform;
        var nowPosition = now.Position;
        var nowRotation = now.Rotation;
        var carry = nowRotation * Quaternion.Inverse(rotation);
        for (int h = 0; h < _heights.Length; h++)
        {
            for (int l = 0; l <= _lengths.Length; l++)
            {
                float z = l == 0 ? back : _lengths[l - 1];
                var p = at + Vector3.Transform(new Vector3(0f, _heights[h], z), turn);
                var q = nowPosition + Vector3.Transform(p - position, carry);
                if (Vector3.DistanceSquared(trap.Collider.ClosestPoint(q), q) < Clearance * Clearance) return true;
            }
        }
        return false;
    }
}
