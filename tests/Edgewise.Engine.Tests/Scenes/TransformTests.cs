using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Scenes;

public sealed class TransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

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
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back} is not the same rotation");
        if (x < 90 || x > 270) Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Euler_order_is_roll_then_pitch_then_yaw()
    {
        var q = MathUtil.Euler(90, 90, 0);
        // Pitch 90 turns forward down; yaw 90 then keeps it down.
        Near(new Vector3(0, -1, 0), Vector3.Transform(MathUtil.Forward, q));
        Near(new Vector3(0, 0, -1), Vector3.Transform(MathUtil.Right, q));
    }

    [Fact]
    public void Translate_and_rotate_follow_own_axes_and_look_at_points_forward()
    {
        var o = SceneObject.Create("O");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        o.Transform.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), o.Transform.Position);
        o.Transform.Translate(new Vector3(0, 0, 2), ownAxes: false);
        Near(new Vector3(2, 0, 2), o.Transform.Position);

        o.Transform.Rotate(new Vector3(0, 90, 0));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);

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
        child.Transform.Position = probe;
        Near(probe, child.Transform.Position);
        Near(probe - new Vector3(3, 0, 0), parent.Transform.InverseTransformPoint(probe));

        switch (change)
        {
            case InverseChange.ParentMoved: parent.Transform.LocalPosition = new Vector3(-4, 1, 0); break;
            case InverseChange.ParentTurned: parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case InverseChange.ParentScaled: parent.Transform.LocalScale = new Vector3(2, 3, 4); break;
            case InverseChange.GrandparentMoved: grand.Transform.LocalPosition = new Vector3(0, -5, 2); break;
            case InverseChange.Reparented: child.Transform.SetParent(other.Transform); break;
        }

        // Placing by a world point goes through the inverse of the parent's world matrix, as it stands now.
        child.Transform.Position = probe;
        Near(probe, child.Transform.Position);
        var holder = child.Transform.Parent!;
        Near(Vector3.Transform(probe, Invert(holder.LocalToWorld)), holder.InverseTransformPoint(probe));
    }

    private static Matrix4x4 Invert(Matrix4x4 m)
    {
        Assert.True(Matrix4x4.Invert(m, out var inv));
        return inv;
    }
}
