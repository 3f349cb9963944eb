/*
 * Tests AnimationCurve on its own and in the two places it is used: as a field bound from a
 * settings file, and as the easing of a tween. The evaluation tests compare against values worked
 * out by hand from cubic Hermite interpolation between keys. The file tests write JSON into a
 * curve-tests folder under the content root and load it through the host's asset store, where a
 * bad curve must fail with its file and field named.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Curves;
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Curves;

/// <summary>A settings record holding a curve, as a tuning asset would.</summary>
public sealed class CurveTuning
{
    /// <summary>
    /// The JSON key must match this field's name, so renaming it means changing the test files'
    /// text and the expected error field too.
    /// </summary>
    public AnimationCurve finishSpeedFunction = new();
    public float scale;
}

public sealed class AnimationCurveTests : EngineTestBase
{
    // A falling curve: 1 at 0, leaving with slope -1; 0 at 2, arriving flat; a bump at 3 between.
    private static readonly AnimationCurve Falling = new(
        new Keyframe(0f, 1f, 0f, -1f),
        new Keyframe(2f, 0f, 0f, 0f),
        new Keyframe(3f, 0.5f, 0f, 0f));

    /// <summary>
    /// The flat spans can be checked with the smooth step 3s² - 2s³. At 2.75, s is 0.75, giving
    /// 1.6875 - 0.84375 = 0.84375, and times the rise of 0.5 that is 0.421875.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f)]     // before the first key: the first value
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5625f)] // s = 0.25: h00 + h10 * span * -1 = 0.84375 - 0.140625 * 2
    [InlineData(1f, 0.25f)]    // s = 0.5: 0.5 - 0.125 * 2
    [InlineData(2f, 0f)]
    [InlineData(2.5f, 0.25f)]  // flat tangents: the smooth step half way
    [InlineData(2.75f, 0.421875f)]
    [InlineData(3f, 0.5f)]
    [InlineData(40f, 0.5f)]    // after the last key: the last value
    public void Values_between_and_outside_the_keys(float time, float expected) =>
        Assert.Equal(expected, Falling.Evaluate(time), 5);

    [Fact]
    public void Matching_tangents_give_a_straight_line_and_a_single_key_a_constant()
    {
        // The line rises from 2 to 10 over 4 units of time, a slope of 2, so 3.3 gives 2 + 2 * 2.3
        // = 6.6. At time 0 the line extended would give 0, but the first key's value 2 holds
        // instead.
        var line = AnimationCurve.Linear(1f, 2f, 5f, 10f);
        foreach (float t in new[] { 1f, 2f, 3.3f, 5f }) Assert.Equal(2f + 2f * (t - 1f), line.Evaluate(t), 4);
        Assert.Equal(2f, line.Evaluate(0f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(-1f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(100f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_step()
    {
        // Where two keys share a time, the later one decides the value at exactly that time: 5 at
        // 1, while 0.99 still lies in the flat span before it.
        var step = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));
        Assert.Equal(0f, step.Evaluate(0.99f), 3);
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(5f, step.Evaluate(1.5f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        // This first call keeps one-time start-up costs out of the measurement. The loop then
        // sweeps from 0 to 2.997, which covers both spans of the curve.
        float sum = Falling.Evaluate(0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sum += Falling.Evaluate(i * 0.003f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }

    [Fact]
    public void A_curve_binds_from_a_settings_file_by_its_field_names()
    {
        WriteContent("ok.json", """
            { "scale": 2, "finishSpeedFunction": { "keys": [
                { "time": 0, "value": 1, "inTangent": 0, "outTangent": -1 },
                { "time": 2, "value": 0, "inTangent": 0, "outTangent": 0 } ] } }
            """);
        var tuning = Host.Runtime.Content.Assets.Load<CurveTuning>("curve-tests/ok.json");
        Assert.Equal(2, tuning.finishSpeedFunction.Length);
        Assert.Equal(-1f, tuning.finishSpeedFunction.keys[0].outTangent);
        Assert.Equal(0.25f, tuning.finishSpeedFunction.Evaluate(1f), 5);
    }

    [Theory]
    [InlineData("empty.json", """{ "finishSpeedFunction": { "keys": [] } }""", "at least one key")]
    [InlineData("unsorted.json", """{ "finishSpeedFunction": { "keys": [ { "time": 1, "value": 0 }, { "time": 0.5, "value": 1 } ] } }""", "time order")]
    [InlineData("typo.json", """{ "finishSpeedFunction": { "keys": [ { "tiem": 1, "value": 0 } ] } }""", "no field \"tiem\"")]
    public void A_bad_curve_fails_the_load_naming_the_file_and_the_field(string file, string json, string problem)
    {
        WriteContent(file, json);
        var e = Assert.Throws<ContentException>(() => Host.Runtime.Content.Assets.Load<CurveTuning>("curve-tests/" + file));
        Assert.Equal("curve-tests/" + file, e.File);
        // Only the start is compared, because the reported field may go on to point at a key
        // inside the curve.
        Assert.StartsWith("finishSpeedFunction", e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_curve_shapes_a_tween_in_place_of_an_easing()
    {
        // Two steps of 0.25 reach the middle of the one-second tween, where the curve is 1 and the
        // height 2 * 1 = 2. Two more reach its end, where the curve is 0, so the object finishes
        // back where it began and not at the target.
        Host.FrameTime = 0.25f;
        var obj = Engine.Scenes.SceneObject.Create("A");
        var hop = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        obj.Transform.DoMoveY(2f, 1f).SetEase(hop);
        Host.Step(2);
        Assert.Equal(2f, obj.Transform.Position.Y, 5);
        Host.Step(2);
        Assert.Equal(0f, obj.Transform.Position.Y, 5);
    }

    [Fact]
    public void Keys_out_of_order_are_refused_in_code_too() =>
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0f, 0f)));

    private static void WriteContent(string file, string json)
    {
        var dir = Path.Combine(ContentRoot, "curve-tests");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, file), json);
    }
}
