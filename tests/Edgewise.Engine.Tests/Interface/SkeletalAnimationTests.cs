/*
 * Plays the clips of a finger loaded from a scene file and checks poses, completions and tracks at
 * fixed moments. LoadFinger sets the frame time to a quarter second, so four steps are one second,
 * and collects the names of completed clips. Poses are read straight from the transforms and the
 * image after a step.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Xunit;

namespace Edgewise.Engine.Tests.Interface;

public sealed class SkeletalAnimationTests : EngineTestBase
{
    /// <summary>
    /// Names in the order of completion; a clip that ended twice is in here twice.
    /// </summary>
    private readonly List<string> _completed = new();

    /// <summary>
    /// Loads the scene but does not step, so a test can still read the rest pose. The listener is
    /// added before the first step and therefore misses no completion.
    /// </summary>
    private SkeletalAnimation LoadFinger()
    {
        Host.FrameTime = 0.25f;
        Host.LoadSceneFile("scenes/interface.scene.json");
        var finger = Host.Get<SkeletalAnimation>("Canvas/Finger");
        finger.onComplete.AddListener(_completed.Add);
        return finger;
    }

    [Fact]
    public void A_looping_clip_started_on_load_moves_its_part_from_the_rest_pose_and_completes_each_turn()
    {
        var finger = LoadFinger();
        var tip = Host.Find("Canvas/Finger/Tip").Transform;
        // Read before the first step, since playing overwrites the position. The clip's values are
        // offsets from this one.
        float rest = tip.LocalPosition.Y;
        Assert.Equal(30f, rest);

        Host.Step(); // starts "idle" and plays 0.25 s of it
        Assert.Equal("idle", finger.GetCurrent(0));
        Assert.Equal(rest + 10f, tip.LocalPosition.Y, 3);
        Host.Step();
        Assert.Equal(rest + 20f, tip.LocalPosition.Y, 3);
        // The fourth step completes one second, a full turn of "idle", and brings the part back to
        // rest. Four more steps give the second completion.
        Host.Step(2);
        Assert.Equal(rest, tip.LocalPosition.Y, 3);
        Assert.Equal(new[] { "idle" }, _completed);
        Host.Step(4);
        Assert.Equal(new[] { "idle", "idle" }, _completed);
        Assert.True(finger.IsPlaying(0));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_once_and_holds_its_last_pose()
    {
        var finger = LoadFinger();
        Host.Step();
        finger.SetAnimation(0, "fall", false);
        var tip = Host.Get<Image>("Canvas/Finger/Tip");
        // The first pose shows at once.
        Assert.Equal(0f, tip.Opacity);
        Assert.Equal(2f, finger.Transform.LocalScale.X);

        // A quarter second in, both values are halfway to their end: opacity from 0 to 1, scale
        // from 2 to 1.
        Host.Step();
        Assert.Equal(0.5f, tip.Opacity, 3);
        Assert.Equal(1.5f, finger.Transform.LocalScale.X, 3);
        Host.Step(3);
        // The "idle" clip that was replaced midway reports no completion.
        Assert.Equal(new[] { "fall" }, _completed);
        Assert.False(finger.IsPlaying(0));
        Assert.Equal("fall", finger.GetCurrent(0));
        Assert.Equal(1f, tip.Opacity);
        Assert.Equal(Vector3.One, finger.Transform.LocalScale);
    }

    [Fact]
    public void A_higher_track_wins_where_two_clips_move_the_same_part()
    {
        var finger = LoadFinger();
        var tip = Host.Find("Canvas/Finger/Tip").Transform;
        // Both keys hold -5, so the clip asks for a steady 30 - 5 = 25. Getting exactly that shows
        // that the lower track's offset is replaced, not added.
        finger.animations.Add(new SkeletalClip
        {
            name = "nudge",
            duration = 1,
            timelines = { new SkeletalTimeline { target = "Tip", property = SkeletalProperty.PositionY, keys = { new(0, -5), new(1, -5) } } },
        });
        Host.Step();
        finger.SetAnimation(1, "nudge", true);
        Host.Step();
        Assert.Equal(25f, tip.LocalPosition.Y, 3);

        finger.ClearTrack(1);
        Host.Step();
        Assert.NotEqual(25f, tip.LocalPosition.Y);
    }

    [Fact]
    public void A_listener_may_start_the_next_clip_from_the_completion()
    {
        var finger = LoadFinger();
        Host.Step();
        finger.onComplete.AddListener(name =>
        {
            // Reacts to "fall" alone, or the end of "idle" would start it again. Two steps are
            // enough to finish "fall", and the new clip must survive the clean-up of the old one.
            if (name == "fall") finger.SetAnimation(0, "idle", false);
        });
        finger.SetAnimation(0, "fall", false);
        Host.Step(2);
        Assert.Equal("idle", finger.GetCurrent(0));
        Assert.True(finger.IsPlaying(0));
    }

    [Fact]
    public void Starting_an_unknown_clip_names_the_object_and_the_clip()
    {
        var finger = LoadFinger();
        var e = Assert.Throws<ArgumentException>(() => finger.SetAnimation(0, "wave", false));
        // The full path of the object is expected, not just its name.
        Assert.Contains("Canvas/Finger", e.Message);
        Assert.Contains("wave", e.Message);
    }
}
