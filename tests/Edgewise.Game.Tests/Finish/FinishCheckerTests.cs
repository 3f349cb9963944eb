/*
 * Feeds distances to a FinishChecker and checks the events, camera moves and firework volleys that
 * follow. Build must run first in a test: it loads the run, writes the zone distances into static
 * fields, wires up a checker and steps the host once. Report then moves the knife along the track,
 * and the checker's listeners append to one shared list, so that list holds the order in which
 * events were raised. Camera moves, volleys and the hint's slide take time, so tests step the host
 * past the configured durations before looking at them.
 */
using System.Numerics;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Finish;
using Edgewise.Game.Run;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Track;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

/// <summary>
/// The finish checker on the knife fixture: a track of 40 lengthened to 100, the finish line at 40 and the
/// money zone ending at 90.
/// </summary>
public sealed class FinishCheckerTests : RunTestBase
{
    private const float FinishLine = 40f;
    private const float ZoneEnd = 90f;

    private readonly List<string> _events = new();
    private Slicer _slicer = null!;
    private FinishChecker _checker = null!;
    private SimpleFollower _camera = null!;
    private SceneObject _touch = null!;
    private SceneObject _holder = null!;
    private SceneObject _endCamera = null!;

    /// <summary>
    /// The burst of five comes at time zero and nothing is emitted otherwise. Particles live 100
    /// seconds, longer than the tests run, so the particle count only grows by five per play and
    /// can be divided back into volleys.
    /// </summary>
    private static ParticleEffect Firework(Transform parent, string name) =>
        Make(name, o =>
        {
            var e = o.AddComponent<ParticleEffect>();
            e.playOnAwake = false;
            e.looping = false;
            e.duration = 0.05f;
            e.rateOverTime = 0f;
            e.startLifetime = new Vector2(100f, 100f);
            e.bursts = new[] { new ParticleBurst(0f, 5) };
        }, parent).GetComponent<ParticleEffect>()!;

    /// <summary>Volleys fired so far: each plays a burst of five long-lived particles.</summary>
    private static int Volleys(ParticleEffect e) => e.ParticleCount / 5;

    /// <summary>
    /// The run is loaded before anything else because the track instance and the knife are read
    /// from it. The timing parameters let firework tests choose delays that fall clearly on one
    /// side of their steps.
    /// </summary>
    private void Build(int shots = 3, float startDelay = 0.5f, float shotDelay = 0.2f)
    {
        _slicer = LoadRun();
        var track = SplineHandler.instance!;
        // The track of 40 grows by 60, so a report of 100 is the end of the track and also lies
        // past the line at 40 and the zone end at 90.
        Extend(track, 60f);
        FinishMoneyController.finishLinePosition = FinishLine;
        FinishMoneyController.finishMoneyStartPosition = 45f;
        FinishMoneyController.finishMoneyEndPosition = ZoneEnd;
        FinishMoneyController.finishMoneyLength = 44f;

        _touch = SceneObject.Create("Touch");
        _holder = SceneObject.Create("FinishLineCamera");
        // As a child of the knife the holder travels with it, and its offset is local to the
        // knife, while its rotation is set in world terms.
        _holder.Transform.SetParent(_slicer.Transform, false);
        _holder.Transform.LocalPosition = new Vector3(3f, 2f, 0f);
        _holder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathUtil.Deg2Rad * -90f, MathUtil.Deg2Rad * 20f, 0f);
        _endCamera = SceneObject.Create("EndCamera");
        _endCamera.Transform.Position = new Vector3(4f, 3f, 110f);
        _endCamera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathUtil.Deg2Rad * 180f, MathUtil.Deg2Rad * 10f, 0f);
        var rig = Make("CameraRig", o => o.AddComponent<SimpleFollower>().target = _slicer.Transform, position: new Vector3(0, 4, -6));
        _camera = rig.GetComponent<SimpleFollower>()!;
        _camera.moveSpeed = 5f;
        _camera.z = true;
        var fireworks = SceneObject.Create("Fireworks");
        var end = Firework(fireworks.Transform, "End");
        var line = Firework(fireworks.Transform, "Line");
        _checker = Make("Finish", o =>
        {
            var c = o.AddComponent<FinishChecker>();
            c.slicer = _slicer;
            c.touchButton = _touch;
            c.cameraMoveScript = _camera;
            c.finishCameraPosition = _endCamera;
            c.finishLineCameraHolder = _holder;
            c.endCameraMoveTime = 1f;
            c.finishLineCameraMoveTime = 0.5f;
            c.endFireworks = new[] { end };
            c.finishLineFireworks = new[] { line };
            c.fireworkShotNumber = shots;
            c.fireworkStartDelay = startDelay;
            c.fireworkShotDelay = shotDelay;
        }).GetComponent<FinishChecker>()!;
        // The three listeners share one list, which lets a test compare both the number of events
        // and their order.
        _checker.onCrossFinishLine.AddListener(() => _events.Add("cross"));
        _checker.onFinish.AddListener(() => _events.Add("finish"));
        _checker.onEndMoneySlice.AddListener(() => _events.Add("zone end"));
        Host.Step();
    }

    /// <summary>
    /// Setting the distance notifies the checker at once: tests read the events straight after a
    /// report, with no host step in between.
    /// </summary>
    private void Report(float distance) => _slicer.mover.SetDistancePosition(distance);

    [Fact]
    public void One_report_past_the_end_of_the_track_crosses_the_line_first_then_finishes_and_ends_the_zone()
    {
        Build();

        // A single jump from the start passes 40, 90 and 100 together, so the order of the events
        // comes from the checker and not from separate reports.
        Report(100f);

        Assert.Equal(new[] { "cross", "finish", "zone end" }, _events);
        Assert.True(_checker.isCrossFinishLine);
        Assert.True(_slicer.isCrossFinishLine);
        Assert.True(_slicer.isMove); // the end starts the knife if it was not moving
        Assert.False(_touch.ActiveSelf);
        Assert.False(_camera.Enabled);
        Assert.True(_slicer.GetCurrentKnife().animator.GetTrigger(_slicer.GetCurrentKnife().finishTriggerNames[0]));
        Assert.Same(FinishChecker.instance, _checker);
    }

    [Fact]
    public void The_finish_line_hands_the_camera_to_the_holder_and_turns_it_to_the_holders_angles()
    {
        Build();
        Report(39.9f);
        Assert.Empty(_events);
        Assert.Same(_slicer.Transform, _camera.target);

        // The second report, past the line, must not raise the crossing again: the list still
        // holds one entry after both.
        Report(40f);
        Report(41f);
        // Longer than the 0.5 second camera move, so the turn is complete when the angles are
        // compared.
        Host.StepSeconds(0.6f);

        Assert.Equal(new[] { "cross" }, _events);
        Assert.Same(_holder.Transform, _camera.target);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 both count as equal.
        Assert.True(Quaternion.Dot(_holder.Transform.Rotation, _camera.Transform.Rotation) is > 0.9999f or < -0.9999f);
        Assert.True(_camera.Enabled);
    }

    [Fact]
    public void The_end_of_the_track_moves_the_camera_onto_its_last_place_and_nothing_after_it_reaches_the_checker()
    {
        Build();
        Report(100f);
        // Kept so that the later reports can be shown not to reach the checker at all: if they
        // did, this stored distance would change even when no event is raised.
        float previous = _checker.previousValue;
        _events.Clear();
        Host.StepSeconds(1.1f);

        Assert.Equal(_endCamera.Transform.Position, _camera.Transform.Position);
        Assert.True(Quaternion.Dot(_endCamera.Transform.Rotation, _camera.Transform.Rotation) is > 0.9999f or < -0.9999f);

        Report(50f);
        Report(100f);
        Assert.Empty(_events);
        Assert.Equal(previous, _checker.previousValue);
    }

    /// <summary>
    /// The event needs a previous distance at or before 90 and a new one at or past it. For 91 then
    /// 92, the second report starts from 91 and is silent; for 90 then 90, the second starts from
    /// 90 and raises it again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 89f, 91f }, 1)]
    [InlineData(new[] { 90f, 90f }, 2)]      // both comparisons include equality
    [InlineData(new[] { 91f, 92f }, 1)]      // only the first report past the end
    [InlineData(new[] { 60f, 75f, 89.9f }, 0)] // a knife that stops inside the zone
    public void The_end_of_the_money_zone_is_reported_by_the_first_report_at_or_past_it(float[] reports, int expected)
    {
        Build();
        foreach (var d in reports) Report(d);
        Assert.Equal(expected, _events.Count(e => e == "zone end"));
    }

    [Fact]
    public void An_end_of_track_firework_run_waits_its_delay_then_fires_its_volleys()
    {
        Build(shots: 3, startDelay: 0.5f, shotDelay: 0.2f);
        var end = _checker.endFireworks[0];
        Report(100f);
        // At 0.4 seconds the 0.5 second delay still holds. At 0.6 the first volley has fired but
        // the next, 0.2 seconds after it, has not. One more second covers the remaining volleys.
        Host.StepSeconds(0.4f);
        Assert.Equal(0, Volleys(end));

        Host.StepSeconds(0.2f);
        Assert.Equal(1, Volleys(end));
        Host.StepSeconds(1f);
        Assert.Equal(3, Volleys(end));
        Assert.Equal(0f, _checker.currentFireworkShotNumber);
    }

    [Fact]
    public void With_no_volleys_a_run_only_waits()
    {
        Build(shots: 0);
        Report(100f);
        Host.StepSeconds(2f);
        Assert.Equal(0, Volleys(_checker.endFireworks[0]));
    }

    [Fact]
    public void A_finish_line_run_started_while_the_end_run_waits_resets_the_shared_counter_so_both_share_one_count()
    {
        Build(shots: 3, startDelay: 1f, shotDelay: 0.2f);
        var end = _checker.endFireworks[0];
        var line = _checker.finishLineFireworks[0];
        Report(100f);
        Host.StepSeconds(0.5f);

        // Started halfway through the end run's one second wait. Separate counters would give
        // three volleys each, six in all; the shared one gives three in total, and the split is
        // left open except that the line fires at least once.
        _checker.FinishLineFireworkLauch();
        Host.StepSeconds(3f);

        Assert.Equal(3, Volleys(end) + Volleys(line));
        Assert.True(Volleys(line) >= 1);
    }

    [Fact]
    public void Show_finish_screen_hands_over_to_the_end_screen_listeners()
    {
        Build();
        int shown = 0;
        _checker.OnShowEndScreen.AddListener(() => shown++);
        _checker.ShowFinishScreen();
        Assert.Equal(1, shown);
    }

    [Theory]
    [InlineData("rest")]
    [InlineData("zone end")]
    public void The_hint_slides_in_at_the_finish_line_and_out_when_the_knife_rests_or_leaves_the_zone(string how)
    {
        Build();
        var hint = Make("Hint", o =>
        {
            var panel = o.AddComponent<MovePanel>();
            panel.hidePosition = new Vector2(1f, 0f);
            panel.moveTime = 0.2f;
            o.AddComponent<HoldFinishText>();
        }, position: new Vector3(500f, 300f, 0f));
        // This step takes the panel to its hidden place, so the position read next is the one it
        // must return to.
        Host.Step();
        var panel = hint.GetComponent<MovePanel>()!;
        var away = hint.Transform.Position;
        Assert.NotEqual(panel.startPosition, away);

        Report(41f);
        Host.StepSeconds(0.3f);
        Assert.Equal(panel.startPosition, hint.Transform.Position);

        // Resting is imitated by raising the knife's event directly; the other case reports
        // exactly 90, which already counts as leaving the zone.
        if (how == "rest") _slicer.OnFalseDead.Invoke();
        else Report(ZoneEnd);
        Host.StepSeconds(0.3f);
        Assert.Equal(away, hint.Transform.Position);
    }

    [Fact]
    public void Watching_the_distance_allocates_nothing_before_the_line_or_inside_the_zone()
    {
        Build();
        // First calls may allocate for reasons unrelated to the watching, so they happen before
        // measuring. The counter covers only the current thread, which keeps work on other threads
        // out of the result.
        for (int i = 0; i < 10; i++) Report(1f + i * 0.01f); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) _checker.previousValue = 0f; // the loop itself
        long loop = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        // Distances run from 1 to 30.97, all short of the line at 40.
        for (int i = 0; i < 1000; i++) Report(1f + i * 0.03f);
        long racing = GC.GetAllocatedBytesForCurrentThread() - before - loop;
        // The crossing itself is kept outside both measurements, and ten more reports warm up the
        // path used inside the zone. The measured ones then run from 45 to 84.96, short of the
        // zone end at 90.
        Report(41f);
        for (int i = 0; i < 10; i++) Report(42f + i * 0.01f);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Report(45f + i * 0.04f);
        long zone = GC.GetAllocatedBytesForCurrentThread() - before - loop;

        Assert.Equal(0, racing);
        Assert.Equal(0, zone);
    }
}
