/*
 * Checks how the main camera is chosen and how world points map to viewport coordinates. Cameras
 * are made by one helper on fresh scene objects, so the choice of main camera turns on tag,
 * Enabled flag and active state. The projection cases build each world point from the camera's own
 * position and axes, then compare the viewport result with worked fractions.
 */
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTestBase
{
    private static Camera Cam(string name, string tag = "Untagged")
    {
        var obj = SceneObject.Create(name);
        obj.Tag = tag;
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void Main_is_the_tagged_camera_or_the_only_one()
    {
        Assert.Null(Camera.Main);
        var first = Cam("First");
        Assert.Same(first, Camera.Main);
        var second = Cam("Second");
        Assert.Null(Camera.Main); // two and neither tagged: no guess
        var main = Cam("Rig", Camera.MainCameraTag);
        Assert.Same(main, Camera.Main);
        // Disabling the tagged camera leaves two untagged candidates, so the answer falls back to
        // null.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(false, 10f, 0f, 1f, 0.5f)] // a 90-degree view, ten units ahead, spans ten units each side
    [InlineData(false, 0f, 10f, 0.5f, 1f)]
    [InlineData(false, -5f, -5f, 0.25f, 0.25f)]
    [InlineData(true, 2f, 0f, 0.75f, 0.5f)] // orthographic: half-height 4 whatever the distance
    [InlineData(true, 0f, -4f, 0.5f, 0f)]
    public void World_points_land_on_the_viewport_by_the_cameras_own_axes(bool ortho, float right, float up, float expectedX, float expectedY)
    {
        var cam = Cam("Eye");
        cam.fieldOfView = 90f;
        cam.orthographic = ortho;
        cam.orthographicSize = 4f;
        cam.Transform.Position = new Vector3(10, 0, 0);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // looking along +X; its right is then -Z
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), cam.Transform.Right) < 1e-5f);
        // With perspective, 10 right at depth 10 gives 0.5 + 10 / 20 = 1. With orthographic, 2
        // right gives 0.5 + 2 / 8 = 0.75.
        var world = cam.Transform.Position + cam.Transform.Forward * 10f + cam.Transform.Right * right + cam.Transform.Up * up;
        var v = cam.WorldToViewportPoint(world, aspect: 1f);
        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(expectedY, v.Y, 4);
        // Z is the distance along the camera's forward axis, the same in both projections.
        Assert.Equal(10f, v.Z, 4);
    }
}
