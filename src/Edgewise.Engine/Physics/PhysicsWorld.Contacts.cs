using System.Numerics;

namespace Edgewise.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Penetration left in place so that a resting body keeps touching and does not flicker in and out.
    private const float Slop = 0.005f;
    // Slower impacts than this (world units per second) do not bounce: bodies settle instead of buzzing.
    private const float BounceThreshold = 1f;
    private const int VelocityIterations = 4;

    private readonly List<SolidContact> _solidContacts = new();

    private struct SolidContact
    {
        public Rigidbody Body;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 OtherVelocity;
        public float Friction;
        public float Bounce;
        public float TargetSpeed;
    }

    /// <summary>Pushes dynamic bodies out of what they hit, then stops, bounces and rubs them there.</summary>
    private void ResolveContacts(float dt)
    {
        _solidContacts.Clear();
        for (int k = 0; k < _contactPairs.Count; k++)
        {
            var pair = _contactPairs[k];
            var mover = _step[pair.A];
            var still = _step[pair.B];
            var body = mover.StepBody!;
            if (!ShapeTests.Contact(mover.Shape, still.Shape, out var hit)) continue;

            var otherBody = still.StepBody;
            var otherVelocity = otherBody != null ? otherBody.KinematicVelocity : Vector3.Zero;
            // A sleeper only wakes when it is really pushed: dug in deeper than it rests, or hit by a mover.
            if (body.IsSleeping && (hit.Depth > 3f * Slop || otherVelocity != Vector3.Zero)) body.WakeUp();
            body.StepTouched = true;

            float push = hit.Depth - Slop;
            if (push > 0f)
            {
                var offset = hit.Normal * push;
                body.Shift(offset);
                hit.Point += offset;
            }
            _solidContacts.Add(new SolidContact
            {
                Body = body,
                Point = hit.Point,
                Normal = hit.Normal,
                OtherVelocity = otherVelocity,
                Friction = (mover.friction + still.friction) * 0.5f,
                Bounce = (mover.bounciness + still.bounciness) * 0.5f,
            });
        }
        if (_solidContacts.Count == 0) return;

        // The speed each contact should leave with: a share of the closing speed for a real impact, else none.
        for (int k = 0; k < _solidContacts.Count; k++)
        {
            var c = _solidContacts[k];
            float closing = Vector3.Dot(RelativeVelocity(c), c.Normal);
            c.TargetSpeed = closing < -BounceThreshold ? -closing * c.Bounce : 0f;
            _solidContacts[k] = c;
        }
        for (int iteration = 0; iteration < VelocityIterations; iteration++)
        {
            for (int k = 0; k < _solidContacts.Count; k++)
            {
                var c = _solidContacts[k];
                if (c.Body.IsSleeping) continue;
                SolveContact(c);
            }
        }
    }

    private static Vector3 RelativeVelocity(in SolidContact c)
    {
        var arm = c.Point - c.Body.StepCenterOfMass;
        return c.Body.velocity + Vector3.Cross(c.Body.angularVelocity, arm) - c.OtherVelocity;
    }

    private static void SolveContact(in SolidContact c)
    {
        var body = c.Body;
        var arm = c.Point - body.StepCenterOfMass;
        var n = c.Normal;
        float along = Vector3.Dot(RelativeVelocity(c), n);
        if (along >= c.TargetSpeed) return;

        float normalMass = EffectiveInverseMass(body, arm, n);
        float j = (c.TargetSpeed - along) / normalMass;
        body.ApplyImpulse(n * j, arm);

        // Friction, at most the share of this push that the contact allows.
        var v = RelativeVelocity(c);
        var slide = v - n * Vector3.Dot(v, n);
        float slideSpeed = slide.Length();
        if (slideSpeed < 1e-6f) return;
        var t = slide / slideSpeed;
        float jt = slideSpeed / EffectiveInverseMass(body, arm, t);
        jt = MathF.Min(jt, c.Friction * j);
        body.ApplyImpulse(-t * jt, arm);
    }

    private static float EffectiveInverseMass(Rigidbody body, Vector3 arm, Vector3 direction)
    {
        var turn = body.ToWorldInverseInertia(Vector3.Cross(arm, direction), body.StepRotation);
        return 1f / body.mass + Vector3.Dot(direction, Vector3.Cross(turn, arm));
    }
}
