/*
 * Checks how transforms combine local position, rotation and scale through their parents, and how
 * the Euler helpers of MathUtil turn angles into rotations and back. Tests build small
 * hierarchies, set local or world values and compare the results with vectors worked out by hand,
 * taking +Z as forward, +X as right, +Y as up and angles in degrees. Near allows for rounding,
 * while SameBits demands identical floats for the world matrix. The stale-inverse test depends on
 * order: it uses the inverse once, changes an ancestor or the parent, then uses it again.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Scenes;

public sealed class TransformTests : EngineTestBase
{
    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so it fails the test
    /// instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Beyond plain poses, the rows hold signed zeros, very large and small values, negative and
    /// zero scales, infinity and NaN. These expose shortcuts that drop terms with a zero factor: -0
    /// + 0 gives +0, and infinity times 0 gives NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LocalPoses => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(-0f, 0f, -0f), new Vector3(0, 90, 0), new Vector3(1, 1, 1) },
        { new Vector3(-4.25f, 1e-30f, 7e20f), new Vector3(-33, 12.5f, 170), new Vector3(2, 0.5f, 3) },
        { new Vector3(0.1f, -0.2f, 0.3f), new Vector3(180, -90, 45), new Vector3(-1, 1, -0f) },
        { new Vector3(5, 5, 5), new Vector3(90, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(1, 1, 1), new Vector3(10, 20, 30), new Vector3(1e30f, 1e30f, 1e-30f) },
        { new Vector3(float.PositiveInfinity, 0, 0), new Vector3(0, 45, 0), new Vector3(1, 1, 1) },
        { new Vector3(1, 0, 0), new Vector3(0, 45, 0), new Vector3(float.NaN, 1, 1) },
    };

    // The world matrix is made without the general matrix products: it must still be exactly what they give, bit for
    // bit, signed zeros and values that are not finite included, or replays and kept results drift.
    [Theory]
    [MemberData(nameof(LocalPoses))]
    public void World_matrix_is_bit_for_bit_the_product_of_scale_rotation_and_translation(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var parent = SceneObject.Create("P");
        parent.Transform.LocalPosition = new Vector3(3, -1, 2);
        parent.Transform.LocalEulerAngles = new Vector3(15, 30, -5);
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var lone = SceneObject.Create("Lone");
        var child = SceneObject.Create("C", parent.Transform);
        // Both get the same local pose, so the case without a parent and the case with one are
        // each checked.
        foreach (var t in new[] { lone.Transform, child.Transform })
        {
            t.LocalPosition = position;
            t.LocalEulerAngles = euler;
            t.LocalScale = scale;
        }

        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, then rotation, then translation. For the same reason the child's product stands
        // left of its parent's below.
        Matrix4x4 Product(Transform t) => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                                          Matrix4x4.CreateTranslation(t.LocalPosition);
        SameBits(Product(lone.Transform), lone.Transform.LocalToWorld);
        SameBits(Product(child.Transform) * Product(parent.Transform), child.Transform.LocalToWorld);
    }

    /// <summary>
    /// Compares bit patterns because float equality would treat -0 and +0 as equal and a NaN as
    /// different from itself.
    /// </summary>
    private static void SameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                $"entry {r},{c}: expected {expected[r, c]:R}, got {actual[r, c]:R}");
    }

    [Fact]
    public void World_pose_composes_through_parents()
    {
        var parent = SceneObject.Create("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = SceneObject.Create("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to right (+X); scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(MathUtil.Right, child.Transform.Forward);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // The way back: the offset from the parent is (0, 4, 0), yaw leaves it alone, and dividing
        // by the scale of 2 gives a local (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        var a = SceneObject.Create("A");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var kept = SceneObject.Create("Kept");
        kept.Transform.LocalPosition = new Vector3(1, 2, 3);
        var moved = SceneObject.Create("Moved");
        moved.Transform.LocalPosition = new Vector3(1, 2, 3);

        kept.Transform.SetParent(a.Transform, keepWorld: true);
        moved.Transform.SetParent(a.Transform, keepWorld: false);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        // The new parent is yawed by 45, so an unturned world rotation means the local one was
        // recomputed to cancel that yaw.
        Assert.True(Quaternion.Dot(Quaternion.Identity, kept.Transform.Rotation) > 0.9999f);
        Near(new Vector3(1, 2, 3), moved.Transform.LocalPosition);
        Near(a.Transform.TransformPoint(new Vector3(1, 2, 3)), moved.Transform.Position);
        Assert.Same(a.Transform, kept.Transform.Parent);
        Assert.Equal(0, Host.Scene.Roots.IndexOf(a));
        Assert.DoesNotContain(kept, Host.Scene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 180, 45)]
    [InlineData(0, 0, 200)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        var again = MathUtil.Euler(back);
        // The absolute value is needed because q and -q are the same rotation, though their dot
        // product is -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back} is not the same rotation");
        // With pitch between 90 and 270 a different triple can describe the same rotation, so
        // angles are compared only outside that range. They must also come back in the form given,
        // 270 and not -90.
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        var q = MathUtil.Euler(90, 90, 0);
        // Pitch 90 turns forward down; yaw 90 then keeps it down.
        Near(new Vector3(0, -1, 0), Vector3.Transform(MathUtil.Forward, q));
        // Pitch leaves right alone and yaw then turns it to -Z. In the reverse order it would end
        // up pointing up.
        Near(new Vector3(0, 0, -1), Vector3.Transform(MathUtil.Right, q));
    }

    [Fact]
    public void Translate_and_rotate_follow_own_axes_and_look_at_points_forward()
    {
        var o = SceneObject.Create("O");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // After a yaw of 90 the object's own forward is world +X, so this moves along X; the next
        // call, with ownAxes false, moves along world Z.
        o.Transform.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), o.Transform.Position);
        o.Transform.Translate(new Vector3(0, 0, 2), ownAxes: false);
        Near(new Vector3(2, 0, 2), o.Transform.Position);

        o.Transform.Rotate(new Vector3(0, 90, 0));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);

        // The target is straight overhead, where the view direction is parallel to up and leaves
        // the roll open, so only forward is checked. The level target after it settles up as well.
        o.Transform.LookAt(new Vector3(2, 5, 2));
        Near(MathUtil.Up, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(-8, 0, 2));
        Near(new Vector3(-1, 0, 0), o.Transform.Forward);
        Near(MathUtil.Up, o.Transform.Up);
    }

    public enum InverseChange { ParentMoved, ParentTurned, ParentScaled, GrandparentMoved, Reparented }

    [Theory]
    [InlineData(InverseChange.ParentMoved)]
    [InlineData(InverseChange.ParentTurned)]
    [InlineData(InverseChange.ParentScaled)]
    [InlineData(InverseChange.GrandparentMoved)]
    [InlineData(InverseChange.Reparented)]
    public void A_kept_world_inverse_goes_stale_when(InverseChange change)
    {
        var grand = SceneObject.Create("G");
        var parent = SceneObject.Create("P", grand.Transform);
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        var other = SceneObject.Create("O");
        other.Transform.LocalPosition = new Vector3(0, 0, 7);
        var child = SceneObject.Create("C", parent.Transform);
        var probe = new Vector3(1, 2, 3);
        // Setting a world position uses the inverse of the parent's matrix, so one has been worked
        // out before the change. Without this the test could not catch a stale one.
        child.Transform.Position = probe;
        Near(probe, child.Transform.Position);
        Near(probe - new Vector3(3, 0, 0), parent.Transform.InverseTransformPoint(probe));

        switch (change)
        {
            case InverseChange.ParentMoved: parent.Transform.LocalPosition = new Vector3(-4, 1, 0); break;
            case InverseChange.ParentTurned: parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case InverseChange.ParentScaled: parent.Transform.LocalScale = new Vector3(2, 3, 4); break;
            // Nothing on the parent itself changes here; its world matrix and inverse must go
            // stale through its own parent.
            case InverseChange.GrandparentMoved: grand.Transform.LocalPosition = new Vector3(0, -5, 2); break;
            case InverseChange.Reparented: child.Transform.SetParent(other.Transform); break;
        }

        // Placing by a world point goes through the inverse of the parent's world matrix, as it stands now.
        child.Transform.Position = probe;
        Near(probe, child.Transform.Position);
        // Read after the change, so in the Reparented case this is the new parent. Its answer is
        // compared with an inverse computed afresh from its current world matrix.
        var holder = child.Transform.Parent!;
        Near(Vector3.Transform(probe, Invert(holder.LocalToWorld)), holder.InverseTransformPoint(probe));
    }

    private static Matrix4x4 Invert(Matrix4x4 m)
    {
        // A matrix with a zero scale has no inverse; asserting here stops such a setup from giving
        // a meaningless expected value.
        Assert.True(Matrix4x4.Invert(m, out var inv));
        return inv;
    }
}
