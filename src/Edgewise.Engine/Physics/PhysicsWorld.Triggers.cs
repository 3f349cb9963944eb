using System.Numerics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A fast mover is tested at this many in-between poses at most; enough for a knife crossing a level in a step.
    private const int MaxSweepSamples = 64;

    private List<TriggerPair> _touching = new();
    private List<TriggerPair> _touchingNext = new();
    private PairKeySet _touchingKeys = new();
    private PairKeySet _touchingNextKeys = new();
    private readonly List<TriggerEvent> _events = new();

    private readonly struct TriggerPair
    {
        public readonly Collider A;
        public readonly Collider B;
        public readonly int GenerationA;
        public readonly int GenerationB;

        public TriggerPair(Collider a, Collider b)
        {
            A = a;
            B = b;
            GenerationA = a.Generation;
            GenerationB = b.Generation;
        }

        public long Key => ((long)A.Id << 32) | (uint)B.Id;

        /// <summary>Both colliders are still the registrations that made this pair.</summary>
        public bool Current(PhysicsWorld world) =>
            A.World == world && B.World == world && A.Generation == GenerationA && B.Generation == GenerationB;
    }

    private readonly struct TriggerEvent
    {
        public readonly Collider A;
        public readonly Collider B;
        public readonly bool Enter;

        public TriggerEvent(Collider a, Collider b, bool enter)
        {
            A = a;
            B = b;
            Enter = enter;
        }
    }

    /// <summary>Pairs this step's touching triggers with last step's and queues the entries and exits.</summary>
    private void UpdateTriggers()
    {
        _events.Clear();
        _touchingNext.Clear();
        _touchingNextKeys.Clear();

        // Last step's pairs, less those whose colliders were switched off since.
        _touchingKeys.Clear();
        for (int i = 0; i < _touching.Count; i++)
            if (_touching[i].Current(this)) _touchingKeys.Add(_touching[i].Key);

        for (int k = 0; k < _triggerCandidates.Count; k++)
        {
            var candidate = _triggerCandidates[k];
            var a = _step[candidate.A];
            var b = _step[candidate.B];
            bool overlapping = ShapeQueries.Overlaps(a.Shape, b.Shape);
            if (!overlapping && !SweptTouch(a, b)) continue;
            var pair = new TriggerPair(a, b);
            long key = pair.Key;
            bool wasTouching = _touchingKeys.Contains(key);
            if (overlapping)
            {
                _touchingNext.Add(pair);
                _touchingNextKeys.Add(key);
                if (!wasTouching) _events.Add(new TriggerEvent(a, b, true));
            }
            else if (!wasTouching)
            {
                // Went right through within the step: in and out again.
                _events.Add(new TriggerEvent(a, b, true));
                _events.Add(new TriggerEvent(a, b, false));
            }
        }

        for (int i = 0; i < _touching.Count; i++)
        {
            var pair = _touching[i];
            if (pair.Current(this) && !_touchingNextKeys.Contains(pair.Key))
                _events.Add(new TriggerEvent(pair.A, pair.B, false));
        }

        (_touching, _touchingNext) = (_touchingNext, _touching);
        (_touchingKeys, _touchingNextKeys) = (_touchingNextKeys, _touchingKeys);
    }

    /// <summary>Whether the two volumes met somewhere between the start and the end of the step (the end already tested).</summary>
    private static bool SweptTouch(Collider a, Collider b)
    {
        var bodyA = a.StepBody;
        var bodyB = b.StepBody;
        bool movesA = bodyA is { StepMoved: true };
        bool movesB = bodyB is { StepMoved: true };
        if (!movesA && !movesB) return false;

        float travel = 0f;
        if (movesA) travel += Travel(a, bodyA!);
        if (movesB) travel += Travel(b, bodyB!);
        float thinnest = MathF.Max(MathF.Min(a.Shape.Thinnest, b.Shape.Thinnest), 1e-3f);
        int samples = (int)MathF.Ceiling(travel / (0.5f * thinnest));
        if (samples <= 1) samples = 1;
        if (samples > MaxSweepSamples) samples = MaxSweepSamples;

        for (int s = 0; s < samples; s++)
        {
            float t = (float)s / samples;
            var shapeA = movesA ? ShapeAt(a, bodyA!, t) : a.Shape;
            var shapeB = movesB ? ShapeAt(b, bodyB!, t) : b.Shape;
            if (ShapeQueries.Overlaps(shapeA, shapeB)) return true;
        }
        return false;
    }

    private static float Travel(Collider c, Rigidbody body)
    {
        float distance = Vector3.Distance(body.StepStartPosition, body.StepPosition);
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(body.StepStartRotation, body.StepRotation)), 1f);
        float angle = 2f * MathF.Acos(dot);
        // A turn moves the far side of the volume by its reach from the body's origin.
        float reach = Vector3.Distance(c.Shape.Center, body.StepPosition) + c.Shape.Reach;
        return distance + angle * reach;
    }

    /// <summary>The collider's volume at fraction <paramref name="t"/> of its body's move (0 = start of the step).</summary>
    private static ColliderShape ShapeAt(Collider c, Rigidbody body, float t)
    {
        var position = Vector3.Lerp(body.StepStartPosition, body.StepPosition, t);
        var rotation = Quaternion.Slerp(body.StepStartRotation, body.StepRotation, t);
        return c.Shape.Carried(body.StepPosition, rotation * Quaternion.Conjugate(body.StepRotation), position);
    }

    private void DispatchTriggerEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Notify(e.A, e.B, e.Enter);
            Notify(e.B, e.A, e.Enter);
        }
        _events.Clear();
    }

    /// <summary>Tells every active, enabled component of the collider's object (and of its body's object) about <paramref name="other"/>.</summary>
    private static void Notify(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        Deliver(obj, other, enter);
        var body = self.StepBody;
        if (body != null && body.SceneObject != obj && !body.IsDestroyed) Deliver(body.SceneObject, other, enter);
    }

    private static void Deliver(SceneObject obj, Collider other, bool enter)
    {
        // A listener may add components as it hears the news; those hear from the next entry on.
        int count = obj.ComponentCount;
        for (int i = 0; i < count && i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (!c.IsActiveAndEnabled) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }
}
