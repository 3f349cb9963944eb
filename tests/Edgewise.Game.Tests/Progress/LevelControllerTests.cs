/*
 * Checks the coin balance, the start of a level and the ways out of it through LevelController, on
 * a headless build of three scenes. A test writes a record with Save, runs the loader with
 * StartGame, acts on the controller, and then compares the record in memory, the file on disk, the
 * labels, the events and the log. Save has to come before StartGame, since the loader reads the
 * saved level. Scene loads finish at the end of a frame, which is why steps stand between an
 * action and its checks.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Progress;
using Edgewise.Game.Sdk;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

public sealed class LevelControllerTests : ProgressTestBase
{
    /// <summary>
    /// Starts from the current record so that its other fields keep their values, and stores
    /// through SaveLoadManager so that memory and file agree.
    /// </summary>
    private void Save(int level, int coins)
    {
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        record.currency = coins;
        SaveLoadManager.SaveGeneralData(record);
    }

    /// <summary>Starts the app at the loader and runs until the level scene has started.</summary>
    private LevelController StartGame()
    {
        Host.Start(0);
        Host.Step(); // the loader starts and asks for the level scene
        Assert.NotEqual(0, Host.Scene.BuildIndex);
        // The controller already exists here although its scene has not started; the next step
        // does that.
        var controller = Assert.IsType<LevelController>(LevelController.instance);
        Host.Step(); // the level scene starts
        return controller;
    }

    /// <summary>
    /// Both labels are looked up on each use, because a scene load replaces the objects and a kept
    /// reference would point into the old scene.
    /// </summary>
    private SmoothText Coins => Host.Get<SmoothText>("Canvas/Coins");
    private SmoothText LevelLabel => Host.Get<SmoothText>("Canvas/LevelNumber");

    [Fact]
    public void Starting_the_game_loads_the_saved_level_and_shows_coins_and_level_without_counting()
    {
        Save(level: 2, coins: 345);
        // StartGame is not used here: the listener must be added after the scene is loaded but
        // before it starts, or the notification sent at the start would be missed.
        Host.Start(0);
        Host.Step();
        var controller = LevelController.instance!;
        int changes = 0;
        controller.OnChangeCurrency.AddListener(() => changes++);
        Host.Step();

        Assert.Equal(2, Host.Scene.BuildIndex);
        Assert.Equal("345", Host.Get<Text>("Canvas/Coins").Value);
        Assert.Equal("Level 2", Host.Get<Text>("Canvas/LevelNumber").Value);
        // A rate of zero shows that the label was set to 345 directly instead of counting up to
        // it.
        Assert.Equal(0f, Coins.changePerSecond[0]);
        Assert.Equal(1, changes);
        Assert.False(controller.IsStarted);
        Assert.NotNull(TavrelIntegration.Instance);
        Assert.True(TavrelIntegration.Instance!.SceneObject.OutlivesSceneLoads);
    }

    [Fact]
    public void A_fixed_start_level_overwrites_the_saved_one_on_every_start()
    {
        Save(level: 2, coins: 80);
        for (int start = 0; start < 2; start++)
        {
            Host.LoadSceneFile("scenes/loader-fixed.scene.json");
            Host.Step();
            Host.Step();
            var onDisk = ReadStrict(SavePath);
            Assert.Equal(7, onDisk.currentLevel);
            Assert.Equal(80, onDisk.currency); // only the level changes
            Assert.Equal(2, Host.Scene.BuildIndex); // 3 scenes: level 7 plays in scene 2
            Assert.Equal("Level 7", LevelLabel.Shown);

            // Puts a different level on disk and begins with fresh statics, so the second pass
            // proves that the fixed level replaces the saved one again, not just the first time.
            Save(level: 3, coins: 80);
            Restart();
        }
    }

    [Fact]
    public void Only_the_first_try_starts_the_level_and_reports_it()
    {
        Save(level: 2, coins: 0);
        var controller = StartGame();
        int starts = 0;
        controller.OnStart.AddListener(() => starts++);

        controller.TryStart();
        controller.TryStart();
        // The repeat is tried both within the same frame and after one, so the guard has to last
        // beyond the current frame.
        Host.Step();
        controller.TryStart();

        Assert.True(controller.IsStarted);
        Assert.Equal(1, starts);
        Assert.Single(Analytics.Events, e => e.Name == "level_start");
        Assert.Equal(1, CountLog("Level start: 2"));
    }

    /// <summary>
    /// The edge lies between 10 of 10, which succeeds and leaves 0, and 9 of 10, which is refused
    /// and leaves 9. Spending 0 from 0 counts as a success and still notifies listeners once.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9, 10, false, 9)]
    [InlineData(10, 3, true, 7)]
    [InlineData(0, 0, true, 0)]
    public void Spending_succeeds_only_with_enough_coins_and_all_of_them_may_go(int coins, int spend, bool spent, int left)
    {
        Save(level: 1, coins: coins);
        var controller = StartGame();
        int changes = 0;
        controller.OnChangeCurrency.AddListener(() => changes++);
        // Read after the start, so that anything written while starting is not mistaken for a
        // write by the refused spend.
        var fileBefore = File.ReadAllText(SavePath);

        Assert.Equal(spent, controller.SpendCurrency(spend));

        Assert.Equal(left, SaveLoadManager.data.currency);
        Assert.Equal(left, ReadStrict(SavePath).currency);
        Assert.Equal(spent ? 1 : 0, changes);
        Assert.Equal(left, Coins.targetValue[0]);
        if (!spent) Assert.Equal(fileBefore, File.ReadAllText(SavePath));
        // The target changes at once but the shown text moves towards it over several frames, so
        // it is read only after a second.
        Host.StepSeconds(1f);
        Assert.Equal(left.ToString(), Coins.Shown);
    }

    // A negative spend would pay coins in; both ways are refused the same way.
    [Theory]
    [InlineData("add")]
    [InlineData("spend")]
    public void A_negative_amount_throws_and_changes_nothing(string how)
    {
        Save(level: 1, coins: 30);
        var controller = StartGame();
        int changes = 0;
        controller.OnChangeCurrency.AddListener(() => changes++);
        var fileBefore = File.ReadAllBytes(SavePath);
        // Equal bytes alone would miss a rewrite with the same content, so the write time is
        // compared as well.
        var stampBefore = File.GetLastWriteTimeUtc(SavePath);

        // Assert.Throws accepts this exact type only; a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() =>
        {
            if (how == "add") controller.AddCurrency(-1);
            else controller.SpendCurrency(-5);
        });

        // An exact match also means that no parameter name is attached, since .NET would append it
        // to the message.
        Assert.Equal("change must be >= 0", e.Message);
        Assert.Equal(30, SaveLoadManager.data.currency);
        Assert.Equal(fileBefore, File.ReadAllBytes(SavePath));
        Assert.Equal(stampBefore, File.GetLastWriteTimeUtc(SavePath));
        Assert.Equal(0, changes);
        Assert.Equal(30f, Coins.targetValue[0]);
        Assert.Equal(0f, Coins.changePerSecond[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void Adding_coins_counts_the_label_up_stores_and_tells_listeners_the_new_amount(int change)
    {
        Save(level: 1, coins: 100);
        var controller = StartGame();
        // With the file gone, the strict read below can only succeed if AddCurrency wrote it anew,
        // even when the change is 0.
        File.Delete(SavePath);
        var heard = new List<int>();
        // The listener reads the balance at the moment it is called, so the record must be updated
        // before listeners are told.
        controller.OnChangeCurrency.AddListener(() => heard.Add(SaveLoadManager.data.currency));

        controller.AddCurrency(change);

        Assert.Equal(new[] { 100 + change }, heard);
        Assert.Equal(100 + change, ReadStrict(SavePath).currency); // stored, even for nothing
        Assert.Equal(100 + change, Coins.targetValue[0]);
        Assert.Equal(change, Coins.changePerSecond[0]);
        Host.StepSeconds(0.25f);
        // For a change of 25 the label must be under way after 0.25 s, between 101 and 124, and
        // must show 125 after 0.55 s in all.
        if (change > 0) Assert.InRange(float.Parse(Coins.Shown), 101, 100 + change - 1);
        Host.StepSeconds(0.3f);
        Assert.Equal((100 + change).ToString(), Coins.Shown);
    }

    [Fact]
    public void Coins_and_level_stop_at_the_largest_saved_number_and_say_so_once()
    {
        // Coins start 2 below the largest int, so adding 9 would overflow and has to stop at the
        // limit. The level starts 1 below it, so the first SaveProgress reaches the limit exactly
        // and the second would pass it.
        Save(level: int.MaxValue - 1, coins: 2147483645);
        var controller = StartGame();

        controller.AddCurrency(9);
        Assert.Equal(int.MaxValue, ReadStrict(SavePath).currency);
        Assert.Equal(int.MaxValue, Coins.targetValue[0]);
        controller.AddCurrency(int.MaxValue);
        Assert.Equal(int.MaxValue, SaveLoadManager.data.currency);
        // Stopping at the limit does not lock the balance: spending still takes the exact amount
        // off.
        Assert.True(controller.SpendCurrency(7));
        Assert.Equal(int.MaxValue - 7, ReadStrict(SavePath).currency);

        LevelManager.SaveProgress();
        Assert.Equal(int.MaxValue, ReadStrict(SavePath).currentLevel);
        LevelManager.SaveProgress();
        Assert.Equal(int.MaxValue, ReadStrict(SavePath).currentLevel);

        Assert.Equal(1, CountLog("Saved progress: coins 2147483645 + 9 passes the largest number a save holds; it stays at 2147483647"));
        Assert.Equal(1, CountLog("Saved progress: level 2147483647 + 1 passes the largest number a save holds"));
        // Two lines in all, one for coins and one for the level, show that the second AddCurrency
        // at the limit stayed silent.
        Assert.Equal(2, CountLog("Saved progress: "));
    }

    public static TheoryData<string, int, string?> WaysOut => new()
    {
        // how the level is left, the level stored afterwards, the result reported (null: none)
        { nameof(LevelController.LevelEnd), 3, null },
        { nameof(LevelController.LoseLevelRestart), 2, null },
        { nameof(LevelController.LevelRestart), 2, "manual_restart" },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Each_way_out_stores_the_right_level_reports_as_told_and_loads_its_scene(string way, int levelAfter, string? result)
    {
        Save(level: 2, coins: 5);
        var controller = StartGame();
        controller.TryStart();
        // TryStart has sent level_start; clearing it leaves just what the way out itself reports.
        Analytics.Clear();

        typeof(LevelController).GetMethod(way)!.Invoke(controller, null);
        Host.Step(); // the load happens at the end of the frame
        Host.Step();

        Assert.Equal(levelAfter, SaveLoadManager.data.currentLevel);
        Assert.Equal(levelAfter, ReadStrict(SavePath).currentLevel);
        // Levels 2 and 3 both play in scene 2 of this build, so the scene index cannot show that a
        // load took place. A new controller does.
        Assert.NotSame(controller, LevelController.instance);
        Assert.Equal(LevelManager.SelectLevel(levelAfter), Host.Scene.BuildIndex);
        Assert.Equal("Level " + levelAfter, LevelLabel.Shown);
        Assert.False(LevelController.instance!.IsStarted);
        // LevelEnd and LoseLevelRestart send no result of their own; win and lose are reported by
        // the hooks of GlobalEventController.
        if (result == null)
        {
            Assert.Empty(Analytics.Events);
            Assert.Equal(0, CountLog("Level end: "));
        }
        else
        {
            var end = Assert.Single(Analytics.Events);
            Assert.Equal("level_end", end.Name);
            Assert.Equal(result, end.Get("result"));
            Assert.Equal("2", end.Get("level_id"));
            Assert.Equal(1, CountLog("Level end: 2 Result: " + result));
        }
    }

    [Fact]
    public void A_level_scene_without_its_coin_label_fails_to_load_with_the_file_and_field_named()
    {
        // The missing label has to surface while the scene loads, before any frame runs, and the
        // message must lead to the content that needs correcting.
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile("scenes/no-label.scene.json"));
        Assert.Contains("scenes/no-label.scene.json", e.Message);
        Assert.Contains("currencyLabel", e.Message);
    }

    [Fact]
    public void The_instance_belongs_to_the_loaded_level_and_goes_with_it()
    {
        var controller = StartGame();
        Assert.Same(controller, LevelController.instance);
        // No step follows, so the old controller must be gone as soon as the loader scene is in
        // place.
        Host.Start(0);
        Assert.Null(LevelController.instance);
        Assert.True(controller.IsDestroyed);
        // An active scene shows that the controller went with its level and not because the whole
        // host shut down.
        Assert.NotNull(SceneManager.ActiveScene);
    }
}
