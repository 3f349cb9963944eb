using System.Numerics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Run;
using Edgewise.Game.Settings;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// The praise controller on an empty scene, with fixed steps and frames of 0.125 s (one step a frame), a pool of
/// praise objects made in code and one picture per group, so the picture tells the group.
/// </summary>
public sealed class FlyingTextTests : RunTestBase
{
    private const float Step = 0.125f;
    private readonly Congratulations _settings;
    private readonly FlyingTextController _controller;
    private readonly List<SceneObject> _made = new();
    private readonly Transform _spawn;

    public FlyingTextTests()
    {
        Host.FrameTime = Step;
        Host.Runtime.Clock.FixedDeltaTime = Step;
        _settings = new Congratulations
        {
            breakTime = 0.25f,
            lifeTime = 1f,
            swapTime = 0.5f,
            fadeTime = 0.25f,
            flyHeight = 2f,
            ease = Ease.Linear,
            list =
            {
                Group(1f, "good"),
                Group(3f, "great"),
                Group(6f, "awesome"),
            },
        };
        var holder = SceneObject.Create("PraisePool");
        Host.Runtime.Pools.Register("FlyingText", MakePraise, holder.Transform);
        var spawn = SceneObject.Create("SpawnPoint");
        spawn.Transform.Position = new Vector3(1, 2, 3);
        _spawn = spawn.Transform;
        FlyingTextController controller = null!;
        Make("Praise", o =>
        {
            controller = o.AddComponent<FlyingTextController>();
            controller.congratulations = _settings;
            controller.spawnPosition = _spawn;
        });
        _controller = controller;
        Host.Step();
    }

    private static Congratulations.CongratulationsList Group(float sliceTime, string picture) => new()
    {
        sliceTime = sliceTime,
        textSprites = new[] { new Sprite($"sprites/{picture}.png", $"/nowhere/{picture}.png", 8, 8) },
    };

    private SceneObject MakePraise()
    {
        var o = SceneObject.Create("FlyingText");
        o.SetActive(false);
        var picture = SceneObject.Create("Picture", o.Transform);
        var text = o.AddComponent<FlyingText>();
        text.congratulations = _settings;
        text.textImage = picture.AddComponent<WorldSprite>();
        _made.Add(o);
        return o;
    }

    private List<FlyingText> Showing()
    {
        var list = new List<FlyingText>();
        foreach (var o in _made)
            if (o.ActiveSelf) list.Add(o.GetComponent<FlyingText>()!);
        return list;
    }

    /// <summary>Slices for <paramref name="steps"/> fixed steps, one call each, and says at which steps an image came.</summary>
    private List<int> SliceFor(int steps)
    {
        var spawnedAt = new List<int>();
        for (int i = 1; i <= steps; i++)
        {
            int before = Showing().Count;
            _controller.Slice();
            if (Showing().Count > before) spawnedAt.Add(i);
            Host.Step();
        }
        return spawnedAt;
    }

    [Fact]
    public void In_unbroken_slicing_a_new_image_comes_every_fifth_step_because_the_swap_time_must_be_exceeded()
    {
        _settings.list[0].sliceTime = 0f;

        Assert.Equal(new[] { 5, 10, 15 }, SliceFor(16));
    }

    [Fact]
    public void A_pause_of_breakTime_resets_the_run_but_not_the_swap_timer()
    {
        Assert.Equal(new[] { 9 }, SliceFor(11)); // more than a second of slicing earns the first image
        Assert.Equal(0.25f, _controller.currentSwapTime);

        Host.Step(2); // two steps without slicing: a break of 0.25 s
        Assert.Equal(0f, _controller.currentSliceTime);
        Assert.Equal(0.25f, _controller.currentSwapTime);

        // The run starts again from nothing: eight steps make exactly one second, which is not more than one.
        Assert.Equal(new[] { 9 }, SliceFor(9));
    }

    [Fact]
    public void A_pause_shorter_than_breakTime_keeps_the_run()
    {
        _settings.breakTime = 0.375f;
        SliceFor(6);
        Host.Step(); // a step without slicing: 0.25 s since the last slice, counting the step after it

        Assert.Equal(0.75f, _controller.currentSliceTime);
        Assert.Equal(new[] { 3 }, SliceFor(3));
    }

    [Theory]
    [InlineData(1.125f, "good")]
    [InlineData(3f, "good")]      // a group needs more than its slice time
    [InlineData(3.125f, "great")]
    [InlineData(4f, "great")]     // groups of 1, 3 and 6 s: a run of 4 s draws from the second
    [InlineData(6.125f, "awesome")]
    [InlineData(30f, "awesome")]
    public void The_image_comes_from_the_strongest_group_the_run_has_earned(float run, string picture)
    {
        _controller.currentSliceTime = run - Step;
        _controller.currentSwapTime = 1f;

        _controller.Slice();

        var shown = Assert.Single(Showing());
        Assert.Equal($"sprites/{picture}.png", shown.textImage.sprite!.Path);
    }

    [Fact]
    public void Nothing_counts_while_the_controller_is_switched_off()
    {
        _controller.Enabled = false;
        _controller.currentSwapTime = 1f;
        _controller.currentSliceTime = 5f;

        _controller.Slice();

        Assert.Empty(Showing());
        Assert.Equal(5f, _controller.currentSliceTime);
    }

    [Fact]
    public void An_image_switched_on_and_off_by_the_pool_lives_its_whole_next_life()
    {
        // A pool that warms up makes its object, switched on as templates come, and takes it back at once.
        Host.Runtime.Pools.Register("Warm", () =>
        {
            var o = MakePraise();
            o.SetActive(true);
            return o;
        }, SceneObject.Create("WarmPool").Transform, prewarm: 1);
        _controller.poolName = "Warm";
        Host.Step(4); // half a life later it is taken for real

        _controller.SpawnText(0);
        var shown = Assert.Single(Showing());
        Host.Step(6); // past the end of the first, killed life; short of the new one's

        Assert.True(shown.SceneObject.ActiveSelf, "the image stays up for its own life");
        Host.Step(3);
        Assert.False(shown.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_image_rises_from_the_spawn_point_fades_at_the_end_of_its_life_faces_the_camera_and_goes_back_to_the_pool()
    {
        var camera = SceneObject.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1, 2, -7);

        _controller.SpawnText(0);
        var text = Assert.Single(Showing());
        var image = text.textImage;
        Assert.Equal(_controller.Transform, text.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), text.Transform.Position);

        Host.Step(4); // half its life: halfway up, not fading yet
        Assert.Equal(3f, text.Transform.Position.Y, 1e-3f);
        Assert.Equal(1f, image.Opacity);
        Assert.Equal(Color.White, image.Color);
        var toCamera = Vector3.Normalize(camera.Transform.Position - text.Transform.Position);
        Assert.True(Vector3.Dot(text.Transform.Forward, toCamera) > 0.999f, "the image turns to the camera");

        Host.Step(3); // 0.875 s: half through the fade
        Assert.Equal(0.5f, image.Opacity, 1e-3f);

        Host.Step(1);
        Assert.False(text.SceneObject.ActiveSelf);
        Assert.Equal("PraisePool", text.Transform.Parent!.SceneObject.Name);

        // Taken again, it starts over from the spawn point, opaque.
        _controller.SpawnText(1);
        Assert.Same(text, Assert.Single(Showing()));
        Host.Step();
        Assert.Equal(1f, image.Opacity);
        Assert.Equal(2.25f, text.Transform.Position.Y, 1e-3f);
    }
}
