/*
 * Checks the script that takes a benchmark run through a fixed list of levels, one win or loss
 * claim at a time, and the parser for that list. A claim returns the level to store in the record,
 * or 0 to leave it alone. The answer depends on the claims before it, so the tests feed whole
 * sequences to one script. The parsing tests cover accepted lists and the reason given for a
 * refused one.
 */
using Edgewise.Desktop.Loop;
using Xunit;

namespace Edgewise.Desktop.Tests.Loop;

public sealed class BenchScriptTests
{
    // Claims in order ('W' won, 'L' lost) on the levels 1, 6, 12, and what each claim asks the record to hold
    // (0: leave it, so the game's own claim replays the level or ends the script).
    [Theory]
    [InlineData("a win stores the level before the next, so the win's own step up lands on it", "W", "5")]
    [InlineData("a loss leaves the record for the game to replay the level", "L", "0")]
    [InlineData("the last allowed loss moves on to the next level itself", "LLL", "0,0,6")]
    [InlineData("a win after losses moves on like any win", "LLW", "0,0,5")]
    [InlineData("the last level's claim ends the script without a store", "WWW", "5,11,0")]
    [InlineData("losses on the last level end the script after the last attempt", "WWLLL", "5,11,0,0,0")]
    public void Each_claim_points_the_record_at_the_listed_level(string why, string claims, string stores)
    {
        // After a win on level 1 the script asks for 5, one below level 6, because the win itself
        // adds one. After three losses nothing adds one, so it asks for 6.
        var script = new BenchScript(new[] { 1, 6, 12 });
        var expected = stores.Split(',');
        // Stores are read by the claim's index, so a row needs at least as many stores as claims.
        for (int i = 0; i < claims.Length; i++)
            Assert.True(int.Parse(expected[i]) == script.Claimed(claims[i] == 'W'), $"{why}: claim {i + 1} ({claims[i]})");
    }

    [Fact]
    public void Attempts_and_wins_are_counted_per_level_and_claims_after_the_end_change_nothing()
    {
        var script = new BenchScript(new[] { 2, 3 });
        script.Claimed(won: false);
        script.Claimed(won: true);
        Assert.Equal(1, script.Current);
        Assert.False(script.Done);
        script.Claimed(won: false);
        script.Claimed(won: false);
        script.Claimed(won: false);
        Assert.True(script.Done);
        // The three losses on level 3 ended the script, so this win returns 0 and must neither add
        // a fourth attempt nor turn that level into a won one.
        Assert.Equal(0, script.Claimed(won: true));
        Assert.Equal((2, true), (script.Attempts(0), script.Won(0)));
        Assert.Equal((BenchScript.MaxAttempts, false), (script.Attempts(1), script.Won(1)));
    }

    [Theory]
    [InlineData("1,6,12", "1,6,12")]
    [InlineData(" 3 , 4", "3,4")]
    [InlineData("12", "12")]
    public void Level_lists_are_read(string text, string expected)
    {
        Assert.True(BenchScript.TryParse(text, out var levels, out var error), error);
        Assert.Equal(expected, string.Join(",", levels));
    }

    [Theory]
    [InlineData("", "needs 1 to 16 level numbers")]
    [InlineData(null, "needs 1 to 16 level numbers")]
    [InlineData("1,,6", "\"\" is not a level number")]
    [InlineData("0,6", "\"0\" is not a level number")]
    [InlineData("1,-6", "\"-6\" is not a level number")]
    [InlineData("1,six", "\"six\" is not a level number")]
    [InlineData("6,1", "the levels must go up, but 1 follows 6")]
    [InlineData("6,6", "the levels must go up, but 6 follows 6")]
    [InlineData("1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17", "needs 1 to 16 level numbers")]
    public void Bad_level_lists_are_refused_with_a_reason(string? text, string reason)
    {
        Assert.False(BenchScript.TryParse(text, out _, out var error));
        Assert.Contains(reason, error);
    }
}
