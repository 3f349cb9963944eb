/*
 * Checks how LevelManager.SelectLevel turns a level number into a scene index, in builds of twelve
 * and of three scenes. Scene 0 is the loader, so levels from 1 up to the last scene map to
 * themselves and numbers below 1 give scene 1. Higher levels get a seeded draw from the scenes
 * above nonRandomizableRange.
 */
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

public sealed class LevelSelectionTests : ProgressTestBase
{
    public LevelSelectionTests() : base("progress-12") { }

    /// <summary>
    /// The draws for levels 12 to 14 are written as plain numbers, so a change to the generator or
    /// its seeding shows up here.
    /// </summary>
    public static TheoryData<int, int> TwelveScenes()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= 11; level++) data.Add(level, level);
        data.Add(12, 5);
        data.Add(13, 9);
        data.Add(14, 5);
        data.Add(0, 1);
        data.Add(-5, 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(TwelveScenes))]
    public void Levels_map_to_scenes_directly_then_by_the_seeded_draw(int level, int scene)
    {
        Assert.Equal(12, SceneManager.SceneCount);
        Assert.Equal(scene, LevelManager.SelectLevel(level));
        Assert.Equal("[Load Level]: " + level, Host.LogLines[^1]);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(250)]
    public void A_level_prepared_at_load_is_picked_at_its_end_without_allocating(int level)
    {
        // The scene a fresh generator gives, and the line as it was always built.
        int expected = LevelManager.SelectLevel(level);
        LevelManager.PrepareLoad(level);
        // A warm-up pick, so that one-time allocations fall outside the measurement.
        LevelManager.SelectLevel(level);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int scene = 0;
        for (int i = 0; i < 20; i++) scene = LevelManager.SelectLevel(level);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"20 picks of level {level} allocated {bytes} bytes");
        Assert.Equal(expected, scene);
        Assert.Equal("[Load Level]: " + level, Host.LogLines[^1]);
    }

    [Fact]
    public void Past_the_last_scene_a_level_always_gets_the_same_scene_and_never_the_first_two()
    {
        var first = new Dictionary<int, int>();
        for (int level = 12; level < 400; level++)
        {
            int scene = LevelManager.SelectLevel(level);
            Assert.InRange(scene, 3, 11);
            first[level] = scene;
        }
        // The upper bound is exclusive, so this draw gives 3 to 11.
        Assert.Equal(new KnuthRandom(1).Next(3, 12), first[12]); // level n draws with seed 1
        // Fresh statics rule out that the equal results come from remembered picks.
        Restart();
        for (int level = 12; level < 400; level++) Assert.Equal(first[level], LevelManager.SelectLevel(level));
    }

    [Theory]
    [InlineData(-4, 0)]
    [InlineData(50, 10)]
    [InlineData(10, 10)]
    public void The_fixed_range_is_clamped_to_the_build_and_kept(int range, int kept)
    {
        LevelManager.nonRandomizableRange = range;
        int scene = LevelManager.SelectLevel(500);
        // SelectLevel writes the clamped value back. With 12 scenes the limit is 10, which leaves
        // scene 11 as the single choice.
        Assert.Equal(kept, LevelManager.nonRandomizableRange);
        Assert.InRange(scene, kept + 1, 11);
    }
}

public sealed class ThreeSceneBuildTests : ProgressTestBase
{
    [Fact]
    public void In_a_build_of_three_scenes_every_level_from_three_on_loads_scene_two()
    {
        Assert.Equal(3, SceneManager.SceneCount);
        Assert.Equal(1, LevelManager.SelectLevel(1));
        Assert.Equal(2, LevelManager.SelectLevel(2));
        // The limit here is 3 - 2 = 1, so scene 2 alone is left to draw from.
        Assert.Equal(1, LevelManager.nonRandomizableRange);
        for (int level = 3; level < 200; level++) Assert.Equal(2, LevelManager.SelectLevel(level));
    }
}
