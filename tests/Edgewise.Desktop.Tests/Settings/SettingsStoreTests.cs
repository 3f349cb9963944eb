/*
 * Exercises SettingsStore against a real temporary folder. Each call to Store() builds a new store
 * over the same folder, so a save through one and a load through another checks what reached the
 * disk, not an object kept in memory. The stores of a test share one log list, which the tests
 * read to see which fallback was taken, and a fixed clock that makes file names predictable.
 * Broken states are set up by writing, moving or deleting files beside the store's own path before
 * Load is called.
 */
using Edgewise.Desktop.Settings;
using Edgewise.Engine.Services;
using Xunit;

namespace Edgewise.Desktop.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the log start
    /// afresh and no case sees another's files.
    /// </summary>
    private readonly string _dir = DesktopRun.TempFolder("settings");
    private readonly List<string> _log = new();
    /// <summary>
    /// The clock is frozen because the name of a set-aside file carries the time: this value
    /// becomes 20260304-050607 in the expected name below.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private SettingsStore Store() => new(_dir, (level, text) => _log.Add(level + ": " + text), () => Now);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_setting_survives_a_store_and_a_fresh_load()
    {
        var s = new PlayerSettings
        {
            MusicVolume = 0.3f, EffectsVolume = 0.7f, MusicMuted = true, EffectsMuted = true, Haptics = false,
            CameraShake = false, Flashes = false, HoldToggle = true, Fullscreen = true,
            WindowWidth = 400, WindowHeight = 711, WindowX = 12, WindowY = 34, WindowPlaced = true, Maximised = true,
        };
        Assert.True(Store().Save(s));
        var back = Store().Load();
        // The floats are compared exactly, so the file format has to carry a float such as 0.3f
        // without losing digits.
        Assert.Equal(
            (0.3f, 0.7f, true, true, false, false, false, true, true, 400, 711, 12, 34, true, true),
            (back.MusicVolume, back.EffectsVolume, back.MusicMuted, back.EffectsMuted, back.Haptics, back.CameraShake, back.Flashes,
             back.HoldToggle, back.Fullscreen, back.WindowWidth, back.WindowHeight, back.WindowX, back.WindowY, back.WindowPlaced, back.Maximised));
        Assert.Empty(_log);
    }

    [Fact]
    public void The_settings_have_their_own_file_and_never_touch_the_progress_record()
    {
        var progress = Path.Combine(_dir, "Saved Progress Data.json");
        File.WriteAllText(progress, "{\"level\": 7}");
        Store().Save(new PlayerSettings { HoldToggle = true });
        Assert.Equal("{\"level\": 7}", File.ReadAllText(progress));
        Assert.Equal(Path.Combine(_dir, SettingsStore.FileName), Store().Path);
        Assert.NotEqual(SettingsStore.FileName, Path.GetFileName(progress));
        // A finished save leaves no temporary file behind; one that is present stands for a swap
        // that was cut short.
        Assert.False(File.Exists(Store().Path + SettingsStore.TempSuffix));
    }

    [Fact]
    public void A_second_store_keeps_the_first_as_the_backup()
    {
        var store = Store();
        store.Save(new PlayerSettings { EffectsVolume = 0.2f });
        store.Save(new PlayerSettings { EffectsVolume = 0.9f });
        Assert.Equal(0.9f, store.Load().EffectsVolume);
        // With the main file gone, Load has to fall back, and 0.2 can only come from the first
        // save, which the second one turned into the backup.
        File.Delete(store.Path);
        Assert.Equal(0.2f, store.Load().EffectsVolume);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"effectsVolume\": \"loud\"}")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_the_backup_or_defaults_stand(string content)
    {
        // Nothing is saved first, so there is no backup and each of these contents must end in the
        // defaults. The literal null is valid JSON but still counts as unreadable.
        var store = Store();
        File.WriteAllText(store.Path, content);
        var loaded = store.Load();
        Assert.Equal(new PlayerSettings().EffectsVolume, loaded.EffectsVolume);
        Assert.False(loaded.HoldToggle);
        var aside = store.Path + ".unreadable-20260304-050607";
        Assert.True(File.Exists(aside));
        // The bad text is kept unchanged under the new name, so a user's damaged file can still be
        // looked at.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log, l => l.StartsWith("Warning") && l.Contains("defaults"));
    }

    [Fact]
    public void A_bad_file_with_a_good_backup_gives_the_backup()
    {
        var store = Store();
        store.Save(new PlayerSettings { HoldToggle = true });
        store.Save(new PlayerSettings { HoldToggle = true, Flashes = false });
        File.WriteAllText(store.Path, "{ broken");
        var loaded = store.Load();
        // HoldToggle is true in both saves and false by default, so true rules out the defaults,
        // and the log line shows that the backup supplied it.
        Assert.True(loaded.HoldToggle);
        Assert.Contains(_log, l => l.Contains("using the backup"));
    }

    [Fact]
    public void Without_the_file_a_whole_temporary_file_from_an_interrupted_swap_is_used()
    {
        var store = Store();
        store.Save(new PlayerSettings { MusicVolume = 0.1f });
        // One save makes no backup, so after this move the temporary file is the only place 0.1
        // can come from.
        File.Move(store.Path, store.Path + SettingsStore.TempSuffix);
        Assert.Equal(0.1f, store.Load().MusicVolume);
    }

    [Theory]
    [InlineData("{\"effectsVolume\": 3.5, \"musicVolume\": -1}", 1f, 0f)]
    [InlineData("{\"effectsVolume\": 0.25, \"musicVolume\": 0.75}", 0.25f, 0.75f)]
    public void Volumes_out_of_range_are_brought_back_into_it(string json, float effects, float music)
    {
        File.WriteAllText(Store().Path, json);
        var s = Store().Load();
        // Out-of-range volumes are clamped to 0 through 1, not reset to defaults: 3.5 becomes 1
        // and -1 becomes 0, while 0.25 and 0.75 pass unchanged.
        Assert.Equal((effects, music), (s.EffectsVolume, s.MusicVolume));
    }

    [Theory]
    [InlineData(-5, 700)]
    [InlineData(400, 0)]
    public void A_window_size_that_cannot_be_is_forgotten(int w, int h)
    {
        File.WriteAllText(Store().Path, $"{{\"windowWidth\": {w}, \"windowHeight\": {h}}}");
        var s = Store().Load();
        // One impossible side discards both: 400 by 0 loads as 0 by 0, not with the usable width
        // kept.
        Assert.Equal((0, 0), (s.WindowWidth, s.WindowHeight));
    }

    [Fact]
    public void A_store_that_cannot_write_says_so_and_keeps_the_old_file()
    {
        var store = Store();
        store.Save(new PlayerSettings { EffectsVolume = 0.4f });
        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(store.Path + SettingsStore.TempSuffix);
        // A failed write is reported by the return value and the log, not by an exception, so
        // callers have to look at the result.
        Assert.False(store.Save(new PlayerSettings { EffectsVolume = 0.8f }));
        Assert.Equal(0.4f, store.Load().EffectsVolume);
        Assert.Contains(_log, l => l.StartsWith(LogLevel.Error.ToString()) && l.Contains("previous file is kept"));
    }

    [Fact]
    public void Muting_the_effects_silences_them_whatever_the_volume()
    {
        Assert.Equal(0f, new PlayerSettings { EffectsVolume = 0.8f, EffectsMuted = true }.EffectsLevel);
        Assert.Equal(0.8f, new PlayerSettings { EffectsVolume = 0.8f }.EffectsLevel);
    }
}
