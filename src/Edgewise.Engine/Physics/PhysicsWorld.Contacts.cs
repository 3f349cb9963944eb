using System.Numerics;
using System.Runtime.InteropServices;

namespace Edgewise.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Penetration left in place so that a resting body keeps touching and does not flicker in and out.
    private const float Slop = 0.005f;
    // Slower impacts than this (world units per second) do not bounce: bodies settle instead of buzzing.
    private const float BounceThreshold = 1f;
    private const int VelocityIterations = 8;
    private const float SettledSpeed = 1e-4f;

    private readonly List<SolidContact> _solidContacts = new();
    private readonly Vector3[] _contactPoints = new Vector3[ShapeQueries.MaxPoints];

    private struct SolidContact
    {
        public Rigidbody Body;
        public Vector3 Arm;
        public Vector3 Normal;
        public Vector3 Tangent1;
        public Vector3 Tangent2;
        public Vector3 OtherVelocity;
        public float Friction;
        public float Bounce;
        public float TargetSpeed;
        public float NormalMass;
        public float TangentMass1;
        public float TangentMass2;
        // Impulses summed over the iterations, so each can be clamped as a whole (push only, friction within its cone).
        public float NormalImpulse;
        public float TangentImpulse1;
        public float TangentImpulse2;
    }

    /// <summary>Pushes dynamic bodies out of what they hit, then stops, bounces and rubs them there.</summary>
    private void ResolveContacts(float dt)
    {
        _solidContacts.Clear();
        float g = Gravity.Length();
        var up = g > 1e-6f ? -Gravity / g : Vector3.Zero;
        for (int k = 0; k < _contactPairs.Count; k++)
        {
            var pair = _contactPairs[k];
            var mover = _step[pair.A];
            var still = _step[pair.B];
            var body = mover.StepBody!;
            if (!ShapeQueries.Contact(mover.Shape, still.Shape, up, _contactPoints, out var hit)) continue;

            var otherBody = still.StepBody;
            var otherVelocity = otherBody != null ? otherBody.KinematicVelocity : Vector3.Zero;
            // A sleeper only wakes when it is really pushed: dug in deeper than it rests, or hit by a mover.
            if (body.IsSleeping && (hit.Depth > 3f * Slop || otherVelocity != Vector3.Zero)) body.WakeUp();
            body.StepTouched = true;

            var offset = Vector3.Zero;
            float push = hit.Depth - Slop;
            if (push > 0f)
            {
                offset = hit.Normal * push;
                body.Shift(offset);
            }
            Perpendiculars(hit.Normal, out var t1, out var t2);
            var com = body.StepCenterOfMass;
            for (int p = 0; p < hit.PointCount; p++)
            {
                var arm = _contactPoints[p] + offset - com;
                _solidContacts.Add(new SolidContact
                {
                    Body = body,
                    Arm = arm,
                    Normal = hit.Normal,
                    Tangent1 = t1,
                    Tangent2 = t2,
                    OtherVelocity = otherVelocity,
                    Friction = (mover.friction + still.friction) * 0.5f,
                    Bounce = (mover.bounciness + still.bounciness) * 0.5f,
                    NormalMass = 1f / EffectiveInverseMass(body, arm, hit.Normal),
                    TangentMass1 = 1f / EffectiveInverseMass(body, arm, t1),
                    TangentMass2 = 1f / EffectiveInverseMass(body, arm, t2),
                });
            }
        }
        if (_solidContacts.Count == 0) return;

        // The speed each contact should part with: a share of the closing speed for a real impact, else none.
        var contacts = CollectionsMarshal.AsSpan(_solidContacts);
        for (int k = 0; k < contacts.Length; k++)
        {
            ref var c = ref contacts[k];
            float closing = Vector3.Dot(RelativeVelocity(c), c.Normal);
            c.TargetSpeed = closing < -BounceThreshold ? -closing * c.Bounce : 0f;
        }
        for (int iteration = 0; iteration < VelocityIterations; iteration++)
        {
            float largest = 0f;
            for (int k = 0; k < contacts.Length; k++)
            {
                ref var c = ref contacts[k];
                if (c.Body.IsSleeping) continue;
                largest = MathF.Max(largest, SolveContact(ref c));
            }
            // Settled: another pass would change no speed by a visible amount.
            if (largest < SettledSpeed) break;
        }
    }

    private static Vector3 RelativeVelocity(in SolidContact c) =>
        c.Body.velocity + Vector3.Cross(c.Body.angularVelocity, c.Arm) - c.OtherVelocity;

    /// <summary>One pass over one contact; returns the largest change of speed it made (world units per second).</summary>
    private static float SolveContact(ref SolidContact c)
    {
        var body = c.Body;
        float along = Vector3.Dot(RelativeVelocity(c), c.Normal);
        float total = MathF.Max(c.NormalImpulse + (c.TargetSpeed - along) * c.NormalMass, 0f);
        float j = total - c.NormalImpulse;
        c.NormalImpulse = total;
        if (j != 0f) body.ApplyImpulse(c.Normal * j, c.Arm);

        float limit = c.Friction * c.NormalImpulse;
        float before1 = c.TangentImpulse1;
        float before2 = c.TangentImpulse2;
        c.TangentImpulse1 = Rub(ref c, c.Tangent1, c.TangentMass1, c.TangentImpulse1, limit);
        c.TangentImpulse2 = Rub(ref c, c.Tangent2, c.TangentMass2, c.TangentImpulse2, limit);
        float change = MathF.Abs(j) + MathF.Abs(c.TangentImpulse1 - before1) + MathF.Abs(c.TangentImpulse2 - before2);
        return change / body.mass;
    }

    private static float Rub(ref SolidContact c, Vector3 tangent, float mass, float sum, float limit)
    {
        float slide = Vector3.Dot(RelativeVelocity(c), tangent);
        float total = Math.Clamp(sum - slide * mass, -limit, limit);
        float j = total - sum;
        if (j != 0f) c.Body.ApplyImpulse(tangent * j, c.Arm);
        return total;
    }

    private static float EffectiveInverseMass(Rigidbody body, Vector3 arm, Vector3 direction)
    {
        var turn = body.StepInverseInertiaTimes(Vector3.Cross(arm, direction));
        return 1f / body.mass + Vector3.Dot(direction, Vector3.Cross(turn, arm));
    }

    private static void Perpendiculars(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        t2 = Vector3.Cross(n, t1);
    }
}
