using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Run;

namespace Edgewise.Game.Autoplay;

/// <summary>
/// What a bot sees of a level's traps, as a watchful player learns them: every trap keeps to its own rhythm (a
/// gate's up and down, a saw's sweep, a sweeper's turn), so the watch notes where each trap stands at every moment
/// of its round, and from that tells where it will stand at any moment to come. The round's length is what the
/// scene shows of the trap (its legs, its turning rate); where it stands is only ever what was seen.
/// Shared by the headless bot and the desktop's autoplay, so both let go at the same moments.
/// </summary>
public sealed partial class TrapWatch
{
    /// <summary>Seen poses a bin this far away in its round stand in for one not seen yet.</summary>
    private const int NearestBins = 3;

    private readonly List<Collider> _scratch = new();
    private readonly List<Watched> _traps = new();
    private float _step = 0.02f;
    private long _steps;

    /// <summary>Traps being watched in the scene now.</summary>
    public int Count => _traps.Count;

    /// <summary>Physics steps seen since the scene was gathered.</summary>
    public long Steps => _steps;

    /// <summary>
    /// Takes the traps of a newly loaded scene, switched-off ones included (they may come on later), with the length
    /// of each one's round; <paramref name="fixedStep"/> is the physics step the scene runs at.
    /// </summary>
    public void Gather(Scene scene, float fixedStep)
    {
        _traps.Clear();
        _steps = 0;
        _step = fixedStep;
        _stops.Clear();
        _waitedFrom = -1;
        _lifted = false;
        scene.FindComponents(_scratch, includeInactive: true);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var collider = _scratch[i];
            if (collider.SceneObject.CompareTag(Slicer.TrapTag)) _traps.Add(new Watched(collider, Round(collider), fixedStep));
        }
        _scratch.Clear();
        Note();
    }

    /// <summary>The collider of watched trap <paramref name="index"/>.</summary>
    public Collider Trap(int index) => _traps[index].Collider;

    /// <summary>
    /// Where watched trap <paramref name="index"/> will stand <paramref name="stepsAhead"/> physics steps from now,
    /// from what was seen of its round; false while that moment of its round has not been seen.
    /// </summary>
    public bool Forecast(int index, int stepsAhead, out Vector3 position, out Quaternion rotation) =>
        _traps[index].PoseAt(_steps + stepsAhead, out position, out rotation);

    /// <summary>A frame ran <paramref name="physicsSteps"/> physics steps: notes where every trap stands now.</summary>
    public void Observe(int physicsSteps)
    {
        if (physicsSteps <= 0) return;
        _steps += physicsSteps;
        _stride = physicsSteps;
        Note();
    }

    private void Note()
    {
        for (int i = 0; i < _traps.Count; i++) _traps[i].Note(_steps);
    }

    // Seconds after which a trap stands as it stood: the sum of its legs when it travels, a whole turn when it
    // spins, nothing (it stands still) otherwise.
    private static float Round(Collider trap)
    {
        var moved = trap.GetComponentInParent<MovedTrap>();
        if (moved != null)
        {
            float round = 0f;
            for (int i = 0; i < moved.anchors.Length; i++) round += moved.anchors[i].idleTime + moved.anchors[i].moveTime;
            return round;
        }
        var rotated = trap.GetComponentInParent<RotatedTrap>();
        if (rotated != null && rotated.rotateSpeed != 0f) return 360f / MathF.Abs(rotated.rotateSpeed);
        return 0f;
    }

    /// <summary>One trap: where it was seen at each bin of its round (one bin a physics step), and how far it reaches.</summary>
    private sealed class Watched
    {
        public readonly Collider Collider;
        private readonly double _round;
        private readonly double _step;
        private readonly Vector3[] _position;
        private readonly Quaternion[] _rotation;
        private readonly bool[] _seen;
        private int _seenCount;

        /// <summary>The middle of where it has been seen, and how far from it any part of it has been.</summary>
        public Vector3 Centre;
        public float Reach;
        private bool _placed;

        public Watched(Collider collider, float round, float step)
        {
            Collider = collider;
            _round = round;
            _step = step;
            int bins = round > 0f ? Math.Max(1, (int)Math.Ceiling(round / step)) : 1;
            _position = new Vector3[bins];
            _rotation = new Quaternion[bins];
            _seen = new bool[bins];
        }

        /// <summary>Every bin of its round has been seen (or one near enough to stand in).</summary>
        public bool Known { get; private set; }

        public bool Usable => !Collider.IsDestroyed && Collider.IsActiveAndEnabled;

        public void Note(long steps)
        {
            if (Collider.IsDestroyed || !Collider.SceneObject.ActiveInHierarchy) return;
            var t = Collider.Transform;
            int b = Bin(steps);
            if (!_seen[b])
            {
                _seen[b] = true;
                _seenCount++;
                if (!Known) Known = _seenCount >= _seen.Length || Gaps() == 0;
            }
            _position[b] = t.Position;
            _rotation[b] = t.Rotation;
            var bounds = Collider.Bounds;
            float extent = (bounds.max - bounds.min).Length() * 0.5f;
            var middle = (bounds.max + bounds.min) * 0.5f;
            if (!_placed)
            {
                Centre = middle;
                Reach = extent;
                _placed = true;
            }
            else Reach = MathF.Max(Reach, Vector3.Distance(Centre, middle) + extent);
        }

        public int Bin(long steps)
        {
            if (_seen.Length == 1) return 0;
            double t = steps * _step % _round;
            return (int)Math.Round(t / _step) % _seen.Length;
        }

        /// <summary>Where it will stand after <paramref name="steps"/> steps: false when that part of its round is unseen.</summary>
        public bool PoseAt(long steps, out Vector3 position, out Quaternion rotation)
        {
            int b = Bin(steps);
            int n = _seen.Length;
            for (int off = 0; off <= NearestBins; off++)
            {
                int a = (b + off) % n, c = (b - off + n) % n;
                if (_seen[a]) { position = _position[a]; rotation = _rotation[a]; return true; }
                if (_seen[c]) { position = _position[c]; rotation = _rotation[c]; return true; }
            }
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }

        /// <summary>Poses of the round, seen ones only, by bin.</summary>
        public int Bins => _seen.Length;

        public bool PoseOfBin(int b, out Vector3 position, out Quaternion rotation)
        {
            position = _position[b];
            rotation = _rotation[b];
            return _seen[b];
        }

        private int Gaps()
        {
            int n = _seen.Length, gaps = 0;
            // An unseen bin with no seen bin near enough is a gap.
            for (int i = 0; i < n; i++)
            {
                if (_seen[i]) continue;
                bool near = false;
                for (int off = 1; off <= NearestBins && !near; off++) near = _seen[(i + off) % n] || _seen[(i - off + n) % n];
                if (!near) gaps++;
            }
            return gaps;
        }
    }
}
