/*
 * Checks the camera mathematics of WorldView without a window. Points in world space go through a
 * view matrix and one shared projection, and the tests look at the side, height and depth at which
 * they land. Together they pin the convention of +X right, +Y up and +Z forward.
 */
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Mathematics;
using Xunit;

namespace Edgewise.Desktop.Tests;

public sealed class WorldViewTests
{
    /// <summary>
    /// The aspect is width over height for a 540 by 960 portrait window, with near and far planes
    /// at 0.1 and 100.
    /// </summary>
    private static readonly Matrix4x4 Projection = WorldView.Perspective(60f, 540f / 960f, 0.1f, 100f);

    // A camera at the origin looking along +Z: +X must land right of centre, +Y above, nearer points less deep.
    [Theory]
    [InlineData(1f, 0f, 5f, 1, 0)]
    [InlineData(-1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 1f, 5f, 0, 1)]
    [InlineData(0f, -1f, 5f, 0, -1)]
    public void Looking_along_forward_keeps_right_on_the_right_and_up_on_top(float x, float y, float z, int sideX, int sideY)
    {
        var view = WorldView.View(Vector3.Zero, Quaternion.Identity);
        var d = WorldView.ToDevice(new Vector3(x, y, z), view, Projection);
        // Rounding to five places turns a tiny floating-point remainder into zero, so that
        // Math.Sign gives 0 for a centred point.
        Assert.Equal(sideX, Math.Sign(MathF.Round(d.X, 5)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(d.Y, 5)));
        Assert.InRange(d.Z, -1f, 1f);
    }

    [Fact]
    public void Depth_grows_with_distance_and_points_behind_are_outside()
    {
        var view = WorldView.View(Vector3.Zero, Quaternion.Identity);
        float near = WorldView.ToDevice(new Vector3(0, 0, 2), view, Projection).Z;
        float far = WorldView.ToDevice(new Vector3(0, 0, 50), view, Projection).Z;
        Assert.True(near < far);
        // This stays in clip space because dividing by a negative W would mirror the point and
        // hide that it lies behind the camera.
        var behind = Vector4.Transform(new Vector4(0, 0, -5, 1), view * Projection);
        Assert.True(behind.W < 0);
    }

    [Fact]
    public void A_turned_and_moved_camera_sees_what_is_in_front_of_it_at_the_centre()
    {
        // Yaw 90 degrees turns forward towards +X; the camera at (0, 2, 0) then faces a point at (10, 2, 0).
        var rotation = MathUtil.Euler(0, 90, 0);
        var view = WorldView.View(new Vector3(0, 2, 0), rotation);
        var ahead = WorldView.ToDevice(new Vector3(10, 2, 0), view, Projection);
        Assert.Equal(0f, ahead.X, 4);
        Assert.Equal(0f, ahead.Y, 4);
        // Its right is world -Z now.
        var right = WorldView.ToDevice(new Vector3(10, 2, -3), view, Projection);
        Assert.True(right.X > 0.1f);
        WorldView.Billboard(rotation, out var r, out var u);
        // The billboard's right vector must agree with the view: at a yaw of 90 degrees it is
        // world -Z, while up stays +Y.
        Assert.Equal(-1f, r.Z, 4);
        Assert.Equal(1f, u.Y, 4);
    }
}
