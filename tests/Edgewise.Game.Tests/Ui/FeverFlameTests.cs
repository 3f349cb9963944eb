/*
 * Tests the size of the fever flame frame by frame. Each test builds a flame through Make, setting
 * its fields in the callback, then steps the host and reads the object's X scale. One covers
 * growth and relighting with the flicker at 0, the other the flicker once growth is over.
 */
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The gauge's flame at 0.1 s a frame: it grows while fever runs and starts small again at the next fever.</summary>
public sealed class FeverFlameTests : RunTestBase
{
    public FeverFlameTests() => Host.FrameTime = 0.1f;

    [Fact]
    public void The_flame_grows_to_full_size_over_its_grow_time_and_starts_small_each_time_it_is_lit()
    {
        FeverFlame flame = null!;
        var obj = Make("Flame", o =>
        {
            flame = o.AddComponent<FeverFlame>();
            flame.growTime = 1f;
            flame.fromScale = 0.4f;
            flame.toScale = 1.2f;
            flame.flicker = 0f;
        });
        Assert.Equal(0.4f, obj.Transform.LocalScale.X, 1e-4f);

        // Five frames are half the 1 s grow time; linear growth would stand at 0.4 + 0.8 / 2 =
        // 0.8, the lower bound below.
        Host.Step(5);
        float half = obj.Transform.LocalScale.X;
        Assert.InRange(half, 0.8f, 1.2f); // eased out: past the middle at half the time
        Host.Step(10);
        Assert.Equal(1.2f, obj.Transform.LocalScale.X, 1e-4f);

        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(0.4f, obj.Transform.LocalScale.X, 1e-4f);
    }

    [Fact]
    public void At_full_size_the_flame_flickers_around_it()
    {
        FeverFlame flame = null!;
        var obj = Make("Flame", o =>
        {
            flame = o.AddComponent<FeverFlame>();
            flame.growTime = 0.1f;
            flame.toScale = 1f;
            flame.flicker = 0.1f;
        });
        var seen = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            // The grow time equals one frame, so the first step already ends the growth and the
            // flicker bounds hold from there on.
            Host.Step();
            float s = obj.Transform.LocalScale.X;
            Assert.InRange(s, 0.9f, 1.1f);
            seen.Add(MathF.Round(s, 3));
        }
        Assert.True(seen.Count > 5, "the size moves");
    }
}
