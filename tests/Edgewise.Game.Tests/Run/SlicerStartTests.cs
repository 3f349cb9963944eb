using Edgewise.Game.Finish;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>The knife finds the level's singletons when it starts, so a level missing one fails there, by name.</summary>
public sealed class SlicerStartTests : RunTestBase
{
    private static void Lose(string singleton)
    {
        switch (singleton)
        {
            case nameof(FeverController): FeverController.instance = null; break;
            case nameof(RewardController): RewardController.instance = null; break;
            default: throw new ArgumentOutOfRangeException(nameof(singleton), singleton, null);
        }
    }

    [Theory]
    [InlineData(nameof(FeverController))]           // read on every physics step while held
    [InlineData(nameof(RewardController))]          // called only after the win delay
    public void A_level_without_a_singleton_the_knife_calls_fails_when_the_knife_starts_and_names_it(string singleton)
    {
        var e = Assert.ThrowsAny<Exception>(() => LoadRun(() => Lose(singleton)));
        Assert.Contains($"Slicer on \"Carrier\" needs a {singleton} in the level", e.ToString());
        Assert.IsNotType<NullReferenceException>(e);
    }
}
