/*
 * Checks the easing curves as pure functions from a time in 0 to 1 to a progress value, with no
 * engine host needed. One test runs over every member of the enum and looks at the ends, one
 * compares single samples with known numbers, and one ties the in, out and in-out forms of a
 * family to each other. Families supplies those triples, with a flag for whether the in-out form
 * is the in form at half size.
 */
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the members from the enum itself, so a newly added easing is tested at its ends
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve is already close: no jump at either end.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // The margin has to allow for steep curves: a circular one rises to about sqrt(2 *
        // 0.000001) = 0.0014 this close to its steep end, well inside 0.01.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    // Expected values worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InQuad, 0.75f, 0.5625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.25f, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.75f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.9330127f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Sampled_values_match_the_curve_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    // Back and elastic shape their in-out curve with their own constants, so only the mirror holds for them.
    public static TheoryData<Ease, Ease, Ease, bool> Families() => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine, true },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint, true },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, true },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack, false },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic, false },
    };

    /// <summary>
    /// The loop checks up to three relations at five times; the flag switches off the third for
    /// families whose in-out form is not built from the in form.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_symmetric_about_the_middle(Ease inEase, Ease outEase, Ease inOutEase, bool inOutIsSqueezedIn)
    {
        foreach (float t in new[] { 0.1f, 0.25f, 0.5f, 0.75f, 0.9f })
        {
            // The out curve is the in curve turned half round. For the quad at t = 0.25, in(0.75)
            // is 0.5625, so out(0.25) must be 0.4375.
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 4);
            float half = t / 2f;
            // Halving t keeps the first sample in the first half and its partner in the second.
            // For the quad, 0.125 at 0.25 pairs with 0.875 at 0.75.
            Assert.Equal(1f - Easing.Evaluate(inOutEase, half), Easing.Evaluate(inOutEase, 1f - half), 4);
            // The first half is the in curve at half width and half height: InQuad(0.5) / 2 =
            // 0.125 = InOutQuad(0.25).
            if (inOutIsSqueezedIn) Assert.Equal(Easing.Evaluate(inEase, t) / 2f, Easing.Evaluate(inOutEase, half), 4);
        }
        // The loop stops at half = 0.45, so the middle needs its own check.
        Assert.Equal(0.5f, Easing.Evaluate(inOutEase, 0.5f), 5);
    }

    /// <summary>
    /// The default of an enum is its zero value, so OutQuad must keep the value 0; reordering the
    /// members would change what an unset Ease means.
    /// </summary>
    [Fact]
    public void The_library_default_is_out_quad() => Assert.Equal(Ease.OutQuad, default(Ease));
}
