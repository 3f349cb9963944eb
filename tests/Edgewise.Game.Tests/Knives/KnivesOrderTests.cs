/*
 * Loads knife catalogues through the host's asset loader: the broken ones must throw a
 * ContentException, and the good one must come back with its entries and colours read.
 */
using Edgewise.Engine.Content;
using Edgewise.Game.Settings;
using Edgewise.Game.Tests.Run;
using Xunit;

namespace Edgewise.Game.Tests.Knives;

public sealed class KnivesOrderTests : RunTestBase
{
    /// <summary>
    /// The name picks the file and is looked for in the message too; the problem is matched as a
    /// part of it, so the text around it may change.
    /// </summary>
    [Theory]
    [InlineData("bad-tier", "data[1].tier is 2")]
    [InlineData("bad-unlock", "data[2].unlockLevel 2 is below the one before it (5)")]
    [InlineData("empty", "data needs at least one knife")]
    public void A_catalogue_that_breaks_its_order_is_refused_naming_the_file_and_the_entry(string name, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Host.Runtime.Content.Assets.Load<KnivesOrder>($"settings/knives-{name}.json"));

        Assert.Contains($"settings/knives-{name}.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_fixture_catalogue_loads_with_its_colours()
    {
        var order = Host.Runtime.Content.Assets.Load<KnivesOrder>("settings/knives.json");

        Assert.Equal(3, order.data.Length);
        Assert.Equal("Second", order.data[1].name);
        Assert.Equal(Edgewise.Engine.Mathematics.Color.FromHex("#3AA0FF"), order.data[1].trailColor);
    }
}
