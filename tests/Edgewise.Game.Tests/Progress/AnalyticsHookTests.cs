/*
 * Runs the game headless and checks which analytics events and log lines come out when a level
 * starts or ends. Most tests save a level number, start at the loader scene, then drive
 * LevelController or the static GlobalEventController and read what reached the Analytics sink set
 * up by the base class. Others swap the integration held by AnalyticsService for a recorder, or
 * follow the lifetime of the TavrelIntegration object. The JSON line tests at the end need no
 * host: they format one event and parse it back.
 */
using Edgewise.Engine.Scenes;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;
using Edgewise.Game.Sdk;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

public sealed class AnalyticsHookTests : ProgressTestBase
{
    /// <summary>
    /// The level is saved before the start because the loader chooses the scene from the saved
    /// record. The first of the two steps loads the level scene and the second starts it, so the
    /// instance can only be read afterwards.
    /// </summary>
    private LevelController StartGame(int level)
    {
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        SaveLoadManager.SaveGeneralData(record);
        Host.Start(0);
        Host.Step(2);
        return LevelController.instance!;
    }

    private static string[] Names(AnalyticsEvent e) => e.Parameters.Select(p => p.Key).ToArray();

    [Fact]
    public void Level_start_sends_the_level_and_its_own_times_and_nothing_empty()
    {
        var controller = StartGame(level: 2);
        // These two seconds pass before the level starts, so a time of about 2 shows that
        // level_start does not count from the start of the level.
        Host.StepSeconds(2f);
        controller.TryStart();

        var start = Assert.Single(Analytics.Events);
        Assert.Equal("level_start", start.Name);
        // Comparing the whole ordered list fails on any extra parameter, so a value without
        // content may not go out as an empty entry.
        Assert.Equal(new[] { "level_id", "time", "ad_time" }, Names(start));
        Assert.Equal("2", start.Get("level_id"));
        Assert.InRange((int)start.Get("time")!, 2, 3); // seconds of the session so far
        Assert.True(TavrelIntegration.Instance!.IsMeasuringFps);
    }

    /// <summary>
    /// nameof ties each row to a real method, so renaming a hook breaks the build here instead of
    /// the reflection lookup in the test.
    /// </summary>
    public static TheoryData<string, string> Results => new()
    {
        { nameof(GlobalEventController.LevelWin), "win" },
        { nameof(GlobalEventController.LevelLose), "lose" },
        { nameof(GlobalEventController.LevelRestart), "manual_restart" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_level_end_after_a_start_carries_the_result_the_play_time_and_the_frame_rate(string hook, string result)
    {
        var controller = StartGame(level: 4);
        controller.TryStart();
        Host.StepSeconds(3f);

        // The hooks are static and take no parameters, so the call needs neither a target nor
        // arguments.
        typeof(GlobalEventController).GetMethod(hook)!.Invoke(null, null);

        var end = Analytics.Events[^1];
        Assert.Equal("level_end", end.Name);
        Assert.Equal(new[] { "level_id", "result", "time", "ad_time", "fps_avg", "fps_perc_1", "fps_perc_5" }, Names(end));
        Assert.Equal("4", end.Get("level_id"));
        Assert.Equal(result, end.Get("result"));
        // The time is a whole number of seconds, and three seconds of summed frames may come out
        // just under 3, so 2 is accepted too.
        Assert.InRange((int)end.Get("time")!, 2, 3);
        Assert.Equal(60f, (float)end.Get("fps_avg")!, 0.1f);
        Assert.Equal("Level end: 4 Result: " + result, Host.LogLines[^1]);
        Assert.False(TavrelIntegration.Instance!.IsMeasuringFps);
    }

    [Fact]
    public void The_frame_rate_figures_come_from_the_measured_frames()
    {
        var controller = StartGame(level: 1);
        controller.TryStart();
        // The frame time changes only after TryStart, so the fast and the slow frames all fall
        // inside the measurement.
        Host.FrameTime = 1f / 60f;
        Host.Step(97);
        Host.FrameTime = 1f / 20f;
        Host.Step(3);

        GlobalEventController.LevelLose();

        var end = Analytics.Events[^1];
        // 100 frames: the slowest 1 % ran at 20 fps; the slowest 5 % reach back into the 60 fps frames.
        Assert.Equal(20f, (float)end.Get("fps_perc_1")!, 0.05f);
        Assert.Equal(60f, (float)end.Get("fps_perc_5")!, 0.05f);
        // The average is frames over total time: 100 / (1.617 s + 0.15 s) is about 56.6. The mean
        // of the single frame rates would be 58.8 and fail the tolerance.
        Assert.Equal(100 / (97 / 60.0 + 3 / 20.0), (float)end.Get("fps_avg")!, 0.1);
    }

    [Fact]
    public void A_level_end_without_a_running_measurement_sends_no_frame_rate()
    {
        StartGame(level: 3);
        Host.Step(10);
        GlobalEventController.LevelLose();
        GlobalEventController.LevelWin(); // the measurement of a start ends with its first result

        Assert.All(Analytics.Events, e => Assert.False(e.Has("fps_avg")));
        // Both ends are still reported without a start; just the frame rate figures are left out.
        Assert.Equal(2, Analytics.Events.Count);
    }

    [Fact]
    public void Without_the_integration_object_the_hooks_do_nothing_not_even_log()
    {
        var controller = StartGame(level: 5);
        SceneObject.Destroy(TavrelIntegration.Instance!.SceneObject);
        Host.Step();
        Assert.Null(TavrelIntegration.Instance);
        // Counted after the start and the destruction, because starting a game writes log lines of
        // its own.
        int linesBefore = Host.LogLines.Count;

        controller.TryStart();
        GlobalEventController.LevelWin();
        GlobalEventController.LevelLose();
        GlobalEventController.LevelRestart();

        // The level must still start: the game may not depend on an integration being present.
        Assert.True(controller.IsStarted);
        Assert.Empty(Analytics.Events);
        Assert.Equal(linesBefore, Host.LogLines.Count);
    }

    /// <summary>
    /// Writes each call down as text so that order and content can be compared in one assertion.
    /// Skin, reason, enemy and game type are dropped, so the test says nothing about them.
    /// </summary>
    private sealed class RecordingIntegration : ILevelAnalytics
    {
        public List<string> Calls { get; } = new();

        public void RaiseLevelStartEvent(string level_id, bool measureFPS, string skin, string gameType) =>
            Calls.Add($"start {level_id} {measureFPS}");

        public void RaiseLevelFinishedEvent(string level_id, LevelFinishedResult result, string reason, string enemy, string gameType) =>
            Calls.Add($"finished {level_id} {ILevelAnalytics.ResultName(result)}");
    }

    [Fact]
    public void The_hooks_report_to_the_integration_the_platform_holds_not_to_the_sdk_object_directly()
    {
        var controller = StartGame(level: 6);
        var fake = new RecordingIntegration();
        // The sdk object has already registered itself during StartGame, so the fake has to be
        // assigned after it to take its place.
        Host.Runtime.GetSystem<AnalyticsService>().Integration = fake;

        controller.TryStart();
        GlobalEventController.LevelLose();
        controller.LevelRestart();

        Assert.Equal(new[] { "start 6 True", "finished 6 lose", "finished 6 manual_restart" }, fake.Calls);
        Assert.Empty(Analytics.Events);
        // The fake logs nothing, so this line comes from the game's side of the hook and not from
        // the sdk object.
        Assert.Contains("Level end: 6 Result: lose", Host.LogLines);
    }

    [Fact]
    public void The_sdk_object_registers_itself_while_it_lives_and_a_second_one_takes_nothing_over()
    {
        StartGame(level: 1);
        var analytics = Host.Runtime.GetSystem<AnalyticsService>();
        var first = TavrelIntegration.Instance!;
        Assert.Same(first, analytics.Integration);
        Host.Start(0); // the loader again brings a second one, which gives way
        Host.Step();
        Assert.Same(first, analytics.Integration);
        SceneObject.Destroy(first.SceneObject);
        Host.Step();
        // Null also shows that the second object did not stay behind to fill the place once the
        // first was gone.
        Assert.Null(analytics.Integration);
    }

    [Fact]
    public void The_integration_is_one_object_that_outlives_scene_loads()
    {
        StartGame(level: 1);
        var first = TavrelIntegration.Instance!;
        Assert.Same(first, TavrelIntegration.CreateInstance());
        Host.Start(0); // the loader again brings a second one, which gives way
        Host.Step();
        Assert.Same(first, TavrelIntegration.Instance);
        // Instance alone would not reveal a leftover duplicate, so the components themselves are
        // counted.
        Assert.Single(Host.FindComponents<TavrelIntegration>());
    }
}

public sealed class AnalyticsJsonLineTests
{
    [Fact]
    public void An_event_is_one_line_of_json_with_text_and_numbers_kept_apart()
    {
        // The level id is text that looks like a number and must stay a JSON string; the last
        // value holds a line break and quotes, which have to be escaped.
        var parameters = new KeyValuePair<string, object>[]
        {
            new("level_id", "12"), new("result", "manual_restart"), new("time", 41), new("fps_avg", 59.5f), new("line", "a\nb \"q\""),
        };
        var line = Edgewise.Game.Platform.AnalyticsJsonLine.Format("level_end", parameters, new DateTime(2026, 12, 23, 10, 15, 0, DateTimeKind.Utc));

        // A raw line break would split one event over two lines of the output.
        Assert.DoesNotContain('\n', line);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal("level_end", root.GetProperty("event").GetString());
        Assert.Equal("2026-12-23T10:15:00.000Z", root.GetProperty("at").GetString());
        var p = root.GetProperty("params");
        Assert.Equal(new[] { "level_id", "result", "time", "fps_avg", "line" }, p.EnumerateObject().Select(x => x.Name));
        Assert.Equal("12", p.GetProperty("level_id").GetString());
        Assert.Equal(41, p.GetProperty("time").GetInt32());
        // 59.5 has an exact binary form, so the float can be compared as a double without a
        // tolerance.
        Assert.Equal(59.5, p.GetProperty("fps_avg").GetDouble());
        Assert.Equal("a\nb \"q\"", p.GetProperty("line").GetString());
    }
}
