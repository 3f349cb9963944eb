/*
 * Plays the shipped content in a headless host at 60 frames a second, checking what a held control
 * does to knife, camera and progress bar, and how a knife tier shows. The constructor loads scene
 * 1 and steps once, and xUnit builds a new instance for each test, so neither test sees the
 * other's run. Objects are found by their scene paths, so renaming one in the content breaks the
 * lookups here.
 */
using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Mathematics;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Settings;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>The game's own first level, played through its hold control the way a finger plays it.</summary>
public sealed class LevelRunTests : IDisposable
{
    private readonly HeadlessHost _host;

    public LevelRunTests()
    {
        _host = new HeadlessHost(RepoContent(), frameTime: 1f / 60f, setup: GameSetup.WithGame);
        _host.Start(1);
        _host.Step();
    }

    private static string RepoContent()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the run reads
        // the repository's content and not a copy beside the binaries.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Fact]
    public void Holding_runs_the_knife_along_the_curved_track_with_the_camera_trailing_and_the_bar_filling()
    {
        var slicer = _host.Get<Slicer>("Carrier");
        var camera = _host.Find("CameraRig");
        var bar = _host.Get<Image>("Canvas/Progress/Fill");
        var hold = _host.ScreenCenterOf("Canvas/HoldControl");
        Assert.False(LevelController.instance!.IsStarted);
        // Sharper than anything on the track, so the level's obstacles do not hold it back here.
        slicer.sharpness = 1000f;

        _host.PointerDown(hold);
        _host.StepSeconds(3f);

        Assert.True(LevelController.instance.IsStarted);
        float distance = slicer.mover.distancePosition;
        Assert.Equal(slicer.playerSpeed.standartSpeed * 3f, distance, 0.5f);
        Assert.Equal(slicer.mover.GetProgress(), bar.fillAmount, 1e-3f);
        // Two zeros would also satisfy the match above, so the bar must have moved as well.
        Assert.True(bar.fillAmount > 0.1f);
        float gap = Vector3.Distance(camera.Transform.Position, slicer.Transform.Position);
        Assert.InRange(gap, 3f, 9f);
        Assert.True(camera.Transform.Position.Z < slicer.Transform.Position.Z, "the camera trails behind the knife");
        // The track bends: the knife has left the straight line it started on.
        Assert.True(MathF.Abs(slicer.Transform.Position.X) > 0.5f);

        // The first second after release lets the knife come to rest; over the next one the
        // distance must not change at all, hence the exact comparison.
        _host.PointerUp(hold);
        _host.StepSeconds(1f);
        float stopped = slicer.mover.distancePosition;
        _host.StepSeconds(1f);
        Assert.Equal(stopped, slicer.mover.distancePosition);
    }

    [Fact]
    public void The_knife_shows_the_tier_in_use_with_its_trail_colour_from_the_catalogue()
    {
        var knife = _host.Get<KnifePrefabHelper>("Carrier/Knife");
        var order = knife.knivesOrder;
        Assert.True(order.data.Length >= 3);

        // Index 2 is the third tier, which is why the catalogue needs at least three entries.
        _host.Get<Slicer>("Carrier").SetKnife(2);

        Assert.True(knife.knives[2].ActiveSelf);
        Assert.False(knife.knives[0].ActiveSelf);
        Assert.Equal(order.data[2].trailColor, knife.trail.startColor);
        // If both tiers shared a colour, the trail check would pass even with the trail left
        // unchanged.
        Assert.NotEqual(order.data[0].trailColor, order.data[2].trailColor);
    }

    public void Dispose() => _host.Dispose();
}
