using Edgewise.Engine.Hosting;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>The game's own first level with its shipped obstacles, played by holding the control.</summary>
public sealed class LevelSlicingTests : IDisposable
{
    private HeadlessHost? _host;

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    /// <summary>Level 1 with the sharpness level given, loaded and started, the knife held.</summary>
    private Slicer Play(int slicerLevel)
    {
        _host = new HeadlessHost(RepoContent(), frameTime: 1f / 60f, setup: GameSetup.WithGame);
        var data = SaveLoadManager.data;
        data.slicerLevel = slicerLevel;
        SaveLoadManager.SaveGeneralData(data);
        _host.Start(1);
        _host.Step();
        var slicer = _host.Get<Slicer>("Carrier");
        slicer.StartMove();
        return slicer;
    }

    /// <summary>Holds until the knife is <paramref name="distance"/> along (or dead); the slowest speed seen while holding.</summary>
    private float RunTo(Slicer slicer, float distance)
    {
        float slowest = float.MaxValue;
        _host!.StepUntil(() =>
        {
            if (slicer.isMove && !slicer.isDead && slicer.currentSpeed > 0f) slowest = MathF.Min(slowest, slicer.currentSpeed);
            return slicer.mover.distancePosition >= distance || slicer.isDead;
        }, maxFrames: 3000);
        return slowest;
    }

    // The stretch before the first trap, with several obstacle sets in it.
    private const float Stretch = 62f;

    [Fact]
    public void A_first_level_run_cuts_several_objects_that_slow_a_new_knife_and_not_an_upgraded_one()
    {
        var weak = Play(slicerLevel: 1);
        float weakSlowest = RunTo(weak, Stretch);
        int cut = SliceController.objectsCut;
        Assert.True(cut >= 4, $"only {cut} objects were cut");
        Assert.True(weakSlowest < weak.playerSpeed.standartSpeed * 0.8f, $"the new knife never slowed below {weakSlowest}");
        Assert.True(SliceController.instance!.cuttedObjects.Count >= 8);
        _host!.Dispose();

        var sharp = Play(slicerLevel: 12);
        float sharpSlowest = RunTo(sharp, Stretch);
        Assert.True(SliceController.objectsCut >= cut);
        Assert.Equal(sharp.playerSpeed.standartSpeed, sharpSlowest, 1e-4f);
    }

    [Fact]
    public void Cutting_through_the_level_allocates_nothing_per_frame()
    {
        var slicer = Play(slicerLevel: 1);
        // Warm-up: the knife's first drop and trail, and the first object cut.
        _host!.StepUntil(() => SliceController.objectsCut >= 1 || slicer.isDead, maxFrames: 3000);
        int cutBefore = SliceController.objectsCut;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        while (slicer.mover.distancePosition < Stretch && !slicer.isDead && frames < 3000)
        {
            _host!.Step();
            frames++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(SliceController.objectsCut - cutBefore >= 3, "the measured stretch must cut objects");
        Assert.Equal(0L, bytes);
    }

    public void Dispose() => _host?.Dispose();
}
