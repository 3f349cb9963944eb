/*
 * Runs shipped levels from the start scene and checks that holding alone reaches fever before a
 * gate breaks, and that the levels contain the traps the knife must meet. Each test writes the
 * wanted level into the saved record first, then starts scene 0 and lets the game itself move on
 * to that level. The fever test runs in two stages, up to fever and then to its end, and reads the
 * gates' colliders after each. The host and its data folder belong to one test case and are
 * removed in Dispose.
 */
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Physics;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// The shipped levels played by holding all the way, as the simplest player (and the autoplay bot in fever)
/// would: the objects before the first gate fill the gauge, so fever carries the knife through it.
/// </summary>
public sealed class ShippedFeverTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test case keeps one saved level from leaking into another case's
    /// start.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-fever-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Holding_through_a_shipped_level_reaches_fever_before_its_gate_and_smashes_through_it(int level)
    {
        _host = new HeadlessHost(RepoContent(), _dataDir, frameTime: 1f / 60f, setup: GameSetup.WithGame);
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        // The record has to be saved before scene 0 starts, since that start is what picks the
        // level.
        SaveLoadManager.SaveGeneralData(record);
        _host.Start(0);
        _host.Step(3);
        Assert.Equal(LevelManager.SelectLevel(level), _host.Scene.BuildIndex);
        var slicer = _host.FindComponent<Slicer>();
        var fever = FeverController.instance!;
        var gates = _host.FindComponents<BreakableTrap>();
        Assert.NotEmpty(gates);

        var praise = _host.FindComponents<FlyingText>();
        // Praise objects switch off again when their life ends, so sightings are gathered on every
        // frame; a look after the run could miss them.
        bool praised = false;
        slicer.StartMove();
        // A crash also ends the wait, so this fails only when 3000 frames, 50 seconds of play,
        // bring neither; the check on isDead below then tells the two apart and reports where the
        // knife broke.
        Assert.True(_host.StepUntil(() =>
        {
            foreach (var p in praise) praised |= p.SceneObject.ActiveInHierarchy;
            return fever.isFever || slicer.isDead;
        }, 3000), "the run goes on until fever or a crash");
        Assert.True(praised, "slicing without a break earned praise on the way");
        Assert.False(slicer.isDead, $"the knife broke at {slicer.mover.distancePosition} before any fever");
        // Breaking a gate switches its collider off, so colliders that are all on mean no gate has
        // been smashed yet.
        Assert.All(gates, g => Assert.True(g.GetComponent<Collider>()!.Enabled, "fever comes before the gate"));

        Assert.True(_host.StepUntil(() => !fever.isFever || slicer.isDead, 3000));
        Assert.False(slicer.isDead, $"fever ended in a crash at {slicer.mover.distancePosition}");
        // One gate smashed is enough, as fever may end before the knife reaches the others.
        Assert.Contains(gates, g => !g.GetComponent<Collider>()!.Enabled);
        Assert.True(FeverController.fevers >= 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_shipped_level_stands_traps_of_all_four_kinds_on_its_track(int level)
    {
        _host = new HeadlessHost(RepoContent(), _dataDir, frameTime: 1f / 60f, setup: GameSetup.WithGame);
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        SaveLoadManager.SaveGeneralData(record);
        _host.Start(0);
        _host.Step(3);

        Assert.NotEmpty(_host.FindComponents<MovedTrap>());
        Assert.NotEmpty(_host.FindComponents<RotatedTrap>());
        Assert.NotEmpty(_host.FindComponents<BreakableTrap>());
        var fading = _host.FindComponents<DisappearingObject>();
        Assert.NotEmpty(fading);
        Assert.All(fading, f => Assert.True(f.holder.disappearingObjectNumber > 0, "each fading object counts in its holder"));
        // Whatever the knife can meet carries the tag and a collider switched on.
        foreach (var trap in _host.FindComponents<BreakableTrap>())
        {
            Assert.Equal(Slicer.TrapTag, trap.Tag);
            Assert.True(trap.GetComponent<Collider>()!.Enabled);
        }
    }

    public void Dispose()
    {
        _host?.Dispose();
        // The host goes first so that it no longer uses the folder; a folder that is missing or
        // still locked must not fail a test that has passed.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
