using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Mathematics;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>
/// The renderer leaves out meshes whose box the camera cannot see. Leaving out one that shows would be a hole in
/// the picture, so every way a box can be partly in view must come out as "draw it"; only a box wholly beyond one
/// side of the view may be left out.
/// </summary>
public sealed class ViewVolumeTests
{
    private const float Aspect = 540f / 960f;

    // A camera at the origin looking along +Z, as the levels' cameras look down the track.
    private static readonly Matrix4x4 Perspective =
        WorldView.View(Vector3.Zero, Quaternion.Identity) * WorldView.Perspective(60f, Aspect, 0.1f, 100f);

    private static readonly Matrix4x4 Orthographic =
        WorldView.View(Vector3.Zero, Quaternion.Identity) * WorldView.Orthographic(5f, Aspect, 0.1f, 100f);

    // Half the width of the perspective view at depth z.
    private static float HalfWidthAt(float z) => z * MathF.Tan(30f * MathF.PI / 180f) * Aspect;

    private static Bounds Box(Vector3 centre, Vector3 size) => new(centre - size * 0.5f, centre + size * 0.5f);

    public static TheoryData<string, Vector3, Vector3, bool> PerspectiveBoxes => new()
    {
        { "in front", new(0, 0, 5), Vector3.One, false },
        { "behind the camera", new(0, 0, -5), Vector3.One, true },
        { "beyond the far plane", new(0, 0, 200), Vector3.One, true },
        { "far to the right", new(20, 0, 5), Vector3.One, true },
        { "far to the left", new(-20, 0, 5), Vector3.One, true },
        { "high above", new(0, 20, 5), Vector3.One, true },
        { "far below", new(0, -20, 5), Vector3.One, true },
        { "across the right edge", new(HalfWidthAt(5f) + 0.3f, 0, 5), Vector3.One, false },
        { "around the camera", Vector3.Zero, new(10, 10, 10), false },
        // Its corners lie beyond different sides, yet it fills the view: only one side shared by all counts.
        { "larger than the view", new(0, 0, 50), new(300, 300, 300), false },
        { "across the near plane", new(0, 0, 0.1f), new(0.5f, 0.5f, 0.5f), false },
        { "behind the camera and off to the side", new(20, 0, -5), Vector3.One, true },
        { "a flat tile in view", new(0, -1, 5), new(2, 0, 2), false },
        { "a flat tile behind", new(0, -1, -5), new(2, 0, 2), true },
    };

    [Theory]
    [MemberData(nameof(PerspectiveBoxes))]
    public void Only_a_box_wholly_beyond_one_side_of_the_view_is_left_out(string what, Vector3 centre, Vector3 size, bool outside)
    {
        Assert.True(ViewVolume.Outside(Box(centre, size), Perspective) == outside, what);
    }

    [Fact]
    public void A_box_that_just_touches_the_side_of_the_view_is_drawn()
    {
        // Its left face lies on the right side of the view, to the last bit the transform gives.
        float edge = HalfWidthAt(5f);
        var touching = new Bounds(new Vector3(edge, -0.5f, 4.5f), new Vector3(edge + 1f, 0.5f, 5.5f));
        Assert.False(ViewVolume.Outside(touching, Perspective));
        var clear = new Bounds(new Vector3(edge + 0.5f, -0.5f, 4.5f), new Vector3(edge + 1.5f, 0.5f, 5.5f));
        Assert.True(ViewVolume.Outside(clear, Perspective));
    }

    public static TheoryData<string, Matrix4x4, bool> PlacedBoxes => new()
    {
        // The mesh's own box stands at its origin: the world matrix is what moves it in or out.
        { "moved out to the right", Matrix4x4.CreateTranslation(20, 0, 5), true },
        { "moved in front", Matrix4x4.CreateTranslation(0, 0, 5), false },
        // A rod along X, 40 long, off to the right: turned a quarter about Y it points along the view instead.
        { "a long rod turned into view", Matrix4x4.CreateScale(40, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 30), false },
        { "a long rod lying across far to the right", Matrix4x4.CreateScale(40, 1, 1) * Matrix4x4.CreateTranslation(60, 0, 5), true },
        { "scaled up around the camera", Matrix4x4.CreateScale(50), false },
    };

    [Theory]
    [MemberData(nameof(PlacedBoxes))]
    public void The_world_matrix_carries_the_box_before_it_is_tested(string what, Matrix4x4 world, bool outside)
    {
        var unit = Box(Vector3.Zero, Vector3.One);
        Assert.True(ViewVolume.Outside(unit, world * Perspective) == outside, what);
    }

    public static TheoryData<string, Vector3, bool> OrthographicBoxes => new()
    {
        { "in view", new(0, 0, 5), false },
        { "above the view", new(0, 7, 5), true },
        { "at the edge of the view", new(0, 5.2f, 5), false },
        { "behind the camera", new(0, 0, -5), true },
    };

    [Theory]
    [MemberData(nameof(OrthographicBoxes))]
    public void An_orthographic_camera_leaves_out_only_what_is_beyond_its_box(string what, Vector3 centre, bool outside)
    {
        Assert.True(ViewVolume.Outside(Box(centre, Vector3.One), Orthographic) == outside, what);
    }

    [Fact]
    public void A_box_with_no_number_in_it_is_drawn()
    {
        var broken = new Bounds(new Vector3(float.NaN), new Vector3(float.NaN));
        Assert.False(ViewVolume.Outside(broken, Perspective));
    }
}
