/*
 * Follows the knife's speed through the phases of a run: held or released before the finish line,
 * running by itself after it, slowing along a curve in the money zone, and at rest. The tests set
 * fields or call StartMove, EndMove and CrossFinishLine, then read speed, distance and events
 * counted by listeners. Tests that depend on the money zone fill FinishMoneyController's static
 * fields through MoneyZone before LoadRun. The last two cover sharpness taken from the saved
 * record and the fire effect.
 */
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>The speed rule, with the fixture's tuning: standard 10, min 2, reduction 0.2 per point, fever 20.</summary>
public sealed class SlicerSpeedTests : RunTestBase
{
    /// <summary>
    /// The held speed is 10 x (1 - 0.2 x (toughness - sharpness)), kept between 2 and 10. Toughness
    /// 6.5 against sharpness 3 gives 10 x (1 - 0.7) = 3; toughness 40 would give -64, so 2 is used.
    /// </summary>
    [Theory]
    [InlineData(true, false, 3f, 3f, 10f)]   // as sharp as the object: full speed, not reduced
    [InlineData(true, false, 3f, 0f, 10f)]   // nothing in the way
    [InlineData(true, false, 3f, 4f, 8f)]    // one point tougher: 20 % slower
    [InlineData(true, false, 3f, 6.5f, 3f)]  // 3.5 points: 30 %
    [InlineData(true, false, 3f, 7f, 2f)]    // exactly down to the minimum
    [InlineData(true, false, 3f, 9f, 2f)]    // below the minimum
    [InlineData(true, false, 3f, 40f, 2f)]   // the formula goes negative; the minimum holds
    [InlineData(true, true, 3f, 40f, 20f)]   // fever ignores toughness
    [InlineData(true, true, 3f, 0f, 20f)]
    [InlineData(false, true, 3f, 0f, 0f)]    // fever without a hold does not move
    [InlineData(false, false, 3f, 0f, 0f)]
    public void Speed_before_the_finish_line(bool holding, bool fever, float sharpness, float toughness, float expected)
    {
        var slicer = LoadRun();
        // The fields are set directly and no step runs, so CalculateSpeed is tested on exactly
        // these inputs, without the move events or the fever gauge.
        slicer.isMove = holding;
        FeverController.instance!.isFever = fever;
        slicer.sharpness = sharpness;
        slicer.currentToughness = toughness;

        Assert.Equal(expected, slicer.CalculateSpeed(), 1e-4f);
    }

    [Fact]
    public void Holding_moves_the_knife_by_speed_times_step_and_releasing_stops_it()
    {
        var slicer = LoadRun();
        slicer.StartMove();
        Host.Step(10);
        // Ten steps of 0.02 s at speed 10 make 2 units, so the very first step after StartMove
        // already moves the knife.
        Assert.Equal(10 * 0.02f * 10f, slicer.mover.distancePosition, 1e-3f);
        Assert.Equal(10f, slicer.GetCurrentSpeed());

        slicer.EndMove();
        Host.Step(10);

        Assert.Equal(2f, slicer.mover.distancePosition, 1e-3f);
        Assert.Equal(0f, slicer.currentSpeed);
    }

    /// <summary>
    /// The factor is 1 - slope x x, held between 0 and 1, where these cases give a slope of 2 - 0.1
    /// x sharpness. Sharpness 2 at x = 0.5 gives 1 - 1.8 x 0.5 = 0.1. Sharpness 30 gives a slope of
    /// -1, which would lead to 1.5 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.5f)]  // at sharpness 0 the slope is 1 / finishBaseValue = 2
    [InlineData(10f, 0.25f, 0.75f)] // at finishRequiredSharpness - 1 the slope is 1
    [InlineData(2f, 0.5f, 0.1f)]    // slope 1.8
    [InlineData(0f, 1f, 0f)]        // past the curve's fall to 0, clamped
    [InlineData(30f, 0.5f, 1f)]     // so sharp the slope turns negative: the curve is held at its first key
    public void The_money_zone_factor_walks_the_curve_more_slowly_for_a_sharper_knife(float sharpness, float x, float expected)
    {
        var slicer = LoadRun();

        Assert.Equal(expected, slicer.playerSpeed.GetSpeedMultyplayer(sharpness, x), 1e-4f);
    }

    /// <summary>
    /// Lays out a money zone with finishMoneyNumber places. The length spans first place to last,
    /// so it is one spacing shorter than the distance from start to end: spacing 0.2 from 10 to 20
    /// gives 9.8. The factor's x is the distance past the start divided by this length.
    /// </summary>
    private static void MoneyZone(float start, float spacing)
    {
        FinishMoneyController.finishMoneyStartPosition = start;
        FinishMoneyController.finishMoneyEndPosition = start + spacing * FinishMoneyController.finishMoneyNumber;
        FinishMoneyController.finishMoneyLength = spacing * (FinishMoneyController.finishMoneyNumber - 1);
    }

    [Theory]
    [InlineData(false, 6f)] // finishMaxSpeed 12 x finishTouchlessSpeedMultiplayer 0.5
    [InlineData(true, 12f)]
    public void After_the_finish_line_the_knife_runs_by_itself_outside_the_money_zone(bool holding, float expected)
    {
        // The zone begins at 30, well ahead of the knife, so the single step below runs at the
        // plain finish speed with no curve applied.
        MoneyZone(start: 30f, spacing: 0.1f);
        var slicer = LoadRun();
        if (holding) slicer.StartMove();
        slicer.CrossFinishLine();
        // Read after crossing the line, so that only the movement of the one step is measured: 6 x
        // 0.02 = 0.12 units, or 0.24 when held.
        float before = slicer.mover.distancePosition;

        Host.Step();

        Assert.Equal(expected, slicer.currentSpeed, 1e-4f);
        Assert.Equal(before + expected * 0.02f, slicer.mover.distancePosition, 1e-4f);
    }

    [Fact]
    public void The_step_that_falls_below_the_minimum_does_not_move_and_the_knife_then_rests_for_good()
    {
        // Zone 10..20 (spacing 0.2, length 9.8). Holding at sharpness 2, the factor is 1 - 1.8 x and the
        // speed 12 times that; it drops below 3 once x passes 0.4167, at about 14.08.
        MoneyZone(start: 10f, spacing: 0.2f);
        var slicer = LoadRun();
        int falseDead = 0, endMove = 0;
        slicer.OnFalseDead.AddListener(() => falseDead++);
        slicer.OnEndMove.AddListener(() => endMove++);
        slicer.StartMove();
        slicer.CrossFinishLine();
        // At 14, x is 4 / 9.8 = 0.408 and the speed about 3.18, still above the minimum of 3. The
        // knife therefore moves on by about 0.06 a step before it comes to rest.
        slicer.mover.SetDistancePosition(14f);

        Assert.True(Host.StepUntil(() => slicer.isDead, 100));
        float restedAt = slicer.mover.distancePosition;
        // Recomputes the factor at the resting place with the knife's starting sharpness of 2 and
        // the zone's length of 9.8.
        float factor = slicer.playerSpeed.GetSpeedMultyplayer(2f, (restedAt - 10f) / 9.8f);
        Assert.True(factor * 12f < 3f, "the knife rests where the speed falls below the minimum");
        Assert.True(restedAt > 14f && restedAt < 14.2f, $"the knife ran on until the speed fell below the minimum, and rested at {restedAt}");
        Assert.Equal(0f, slicer.currentSpeed);

        // The extra steps would reveal any creeping on or any event fired again on later steps;
        // the position is therefore compared without a tolerance.
        Host.Step(20);

        Assert.Equal(restedAt, slicer.mover.distancePosition);
        Assert.Equal(0f, slicer.CalculateSpeed());
        Assert.Equal(1, falseDead);
        Assert.Equal(1, endMove);
    }

    [Fact]
    public void Coming_to_rest_in_the_money_zone_shows_the_win_after_the_delay()
    {
        MoneyZone(start: 10f, spacing: 0.2f);
        var slicer = LoadRun();
        var result = RewardController.instance!;
        Assert.False(result.hidablePanel.ActiveSelf);
        slicer.StartMove();
        slicer.CrossFinishLine();
        // At 14.5, x is 0.459 and the speed about 2.1, below the minimum of 3, so the first step
        // already brings the knife to rest.
        slicer.mover.SetDistancePosition(14.5f);
        Host.Step();
        Assert.True(slicer.isDead);

        // The two waits bracket the delay: the panel is still hidden after 1.4 s and shown after
        // 1.6 s.
        Host.StepSeconds(1.4f);
        Assert.False(result.hidablePanel.ActiveSelf);
        Host.StepSeconds(0.2f);

        Assert.True(result.hidablePanel.ActiveSelf);
        Assert.False(result.isLose);
        Assert.Equal(100f, result.currency); // level 1 of a reward starting at 100
        // The knife ends up broken on a win too: the whole model is hidden and its broken parts
        // are shown.
        Assert.False(slicer.currentKnife.knives[0].ActiveSelf);
        Assert.True(slicer.currentKnife.knivesBrokenParts[0].ActiveSelf);
    }

    [Fact]
    public void Holding_changes_the_finish_speed_but_no_longer_fires_the_move_events()
    {
        MoneyZone(start: 30f, spacing: 0.1f);
        var slicer = LoadRun();
        var heard = new List<string>();
        slicer.OnStartMove.AddListener(() => heard.Add("start"));
        slicer.OnEndMove.AddListener(() => heard.Add("end"));
        slicer.StartMove();
        slicer.EndMove();
        slicer.CrossFinishLine();
        // After the line, holding still sets isMove, which chooses between speed 12 and 6, but the
        // listeners must not hear it.
        slicer.StartMove();
        Assert.True(slicer.isMove);
        slicer.EndMove();

        Assert.False(slicer.isMove);
        Assert.Equal(new[] { "start", "end", "start" }, heard); // the last start is the finish phase beginning
    }

    [Fact]
    public void After_coming_to_rest_the_hold_control_changes_nothing()
    {
        MoneyZone(start: 10f, spacing: 0.2f);
        var slicer = LoadRun();
        slicer.StartMove();
        slicer.CrossFinishLine();
        slicer.mover.SetDistancePosition(14.5f);
        Host.Step();
        Assert.True(slicer.isDead);
        // The listeners are added only after the knife has come to rest, so the end event fired by
        // the rest itself is not counted.
        int endMove = 0, startMove = 0;
        slicer.OnEndMove.AddListener(() => endMove++);
        slicer.OnStartMove.AddListener(() => startMove++);

        slicer.EndMove();
        slicer.StartMove();

        Assert.Equal(0, endMove);
        Assert.Equal(0, startMove);
        Assert.True(slicer.isMove, "the release after the rest is ignored too");
    }

    [Fact]
    public void Sharpness_follows_the_saved_record_whatever_index_the_knife_is_set_to()
    {
        var slicer = LoadRun();
        Assert.Equal(2f, slicer.sharpness); // a new record: sharpness level 1, first knife

        var data = SaveLoadManager.data;
        // Tier 1 is saved but index 2 is passed to SetKnife, so the two sources can be told apart:
        // the argument decides knifeIndex, the record decides sharpness. The record is saved first
        // because SetKnife works out the sharpness from it.
        data.slicerLevel = 4;
        data.currentKnifeTier = 1;
        SaveLoadManager.SaveGeneralData(data);
        slicer.SetKnife(2);

        Assert.Equal(6f, slicer.sharpness);
        Assert.Equal(2, slicer.currentKnife.knifeIndex);
    }

    [Fact]
    public void The_fire_follows_fever_until_the_finish_line_and_then_stays_on()
    {
        var slicer = LoadRun();
        var fire = slicer.fireEffect!.SceneObject;
        var fever = FeverController.instance!;
        Assert.False(fire.ActiveSelf);

        // Invoking the events directly leaves the gauge and isFever alone, which shows that the
        // fire reacts to the events themselves.
        fever.OnFeverStart.Invoke();
        Assert.True(fire.ActiveSelf);
        fever.OnFeverEnd.Invoke();
        Assert.False(fire.ActiveSelf);

        slicer.CrossFinishLine();
        Assert.True(fire.ActiveSelf);
        // The end of fever would have put the fire out before the line; after it the same event
        // must have no effect.
        fever.OnFeverEnd.Invoke();
        Assert.True(fire.ActiveSelf);
    }
}
