/*
 * Checks what a start makes of a damaged, missing or half-swapped save file, and that stores cope
 * with a blocked temporary name. Files are laid out first, because the first read of
 * SaveLoadManager.data does the loading and any repair. The sources are the save file, then a
 * whole temporary file if the save file is missing, then the backup, and last the defaults.
 * Unreadable save and backup files are renamed with a time stamp, not deleted. Restart also
 * empties the host's log, so an empty log after it means that the second start had nothing to
 * repair.
 */
using System.Text;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

public sealed class SaveRecoveryTests : ProgressTestBase
{
    /// <summary>
    /// A complete record that cannot be mistaken for a fresh start: level 6 and currency 250
    /// against the defaults 1 and 0. The text is plain ASCII, so cutting it by characters also cuts
    /// it by bytes.
    /// </summary>
    private const string Whole =
        "{\n  \"currentLevel\": 6,\n  \"currency\": 250,\n  \"slicerLevel\": 3,\n  \"currentKnifeTier\": 2,\n  \"purchasedKnives\": 4,\n" +
        "  \"inventory\": [0, 1, -1, -1, -1, -1, -1, -1, -1, 2],\n  \"vibration\": false,\n  \"secondOpenMerge\": true,\n  \"firstCrossFinishLine\": false\n}";

    /// <summary>Files the store must never trust: each is set aside, never a crash, never a silent reset.</summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var garbage = new byte[512];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        // Some of these fail for less obvious reasons. 5000 nested arrays go far beyond the 64
        // levels that System.Text.Json allows by default. In the bad UTF-8 case 0xC3 opens a
        // two-byte character, but 0x28 cannot continue it. The two objects are each valid, so only
        // a check for text after the first one catches them.
        return new TheoryData<string, byte[]>
        {
            { "truncated", Encoding.UTF8.GetBytes(Whole[..(Whole.Length / 2)]) },
            { "zero-filled", new byte[300] },
            { "garbage", garbage },
            { "empty", Array.Empty<byte>() },
            { "too deep", Encoding.UTF8.GetBytes("{\"currentLevel\":" + new string('[', 5000) + new string(']', 5000) + "}") },
            { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "bad utf-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
            { "two objects", Encoding.UTF8.GetBytes(Whole + Whole) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_with_a_good_backup_comes_back_from_the_backup(string kind, byte[] bad)
    {
        File.WriteAllText(BackupPath, Whole);
        File.WriteAllBytes(SavePath, bad);

        var data = SaveLoadManager.data;

        Assert.True(data.currentLevel == 6 && data.currency == 250 && data.secondOpenMerge, kind + ": " + data);
        // Progress from the backup counts as a save, although the save file itself was unusable.
        Assert.True(SaveLoadManager.GeneralData.hasSave);
        // The pattern needs ".json.bad-", so a backup set aside as ".json.bak.bad-" would not be
        // counted here.
        var aside = Assert.Single(Directory.GetFiles(DataDir, "Saved Progress Data.json.bad-*"));
        // The file is kept byte for byte, so whatever can still be salvaged from it is not lost.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Single(Host.LogLines);
        Assert.Contains("unreadable", Host.LogLines[0]);
        Assert.Contains("comes from \"Saved Progress Data.json.bak\"", Host.LogLines[0]);

        // The next store puts a good file back and leaves the good backup alone.
        SaveLoadManager.SaveGeneralData(data);
        Assert.Equal(250, ReadStrict(SavePath).currency);
        Assert.Equal(250, ReadStrict(BackupPath).currency);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_without_a_usable_backup_is_set_aside_and_the_game_starts_from_the_defaults(string kind, byte[] bad)
    {
        File.WriteAllBytes(SavePath, bad);
        File.WriteAllBytes(BackupPath, new byte[40]); // the backup is no better

        var data = SaveLoadManager.data;

        Assert.True(data.SameAs(Defaults()), kind + ": " + data);
        // With neither file usable this counts as a first start, unlike a recovery from the
        // backup.
        Assert.False(SaveLoadManager.GeneralData.hasSave);
        Assert.False(File.Exists(SavePath));
        Assert.False(File.Exists(BackupPath)); // the useless backup goes aside too, so no later start tries it again
        Assert.Single(Directory.GetFiles(DataDir, "Saved Progress Data.json.bak.bad-*"));
        var aside = Assert.Single(Directory.GetFiles(DataDir, "Saved Progress Data.json.bad-*"));
        // Stamped with the host's fixed wall clock, 2026-01-02 03:04:05.
        Assert.EndsWith("Saved Progress Data.json.bad-20260102-030405", aside);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // Two files were set aside, yet the whole recovery is told in one line.
        var line = Assert.Single(Host.LogLines);
        Assert.Contains("starts from the defaults", line);

        // Storing again works and never touches the set-aside file.
        data.currency = 3;
        SaveLoadManager.SaveGeneralData(data);
        Assert.Equal(3, ReadStrict(SavePath).currency);
        Assert.Equal(bad, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Progress_recovered_from_the_backup_is_written_back_at_once_and_survives_a_restart_before_the_next_store()
    {
        File.WriteAllText(BackupPath, Whole);
        WriteSave("{ broken");
        Assert.Equal(250, SaveLoadManager.data.currency);
        // Nothing has been stored by the test, so the read of data above must have written the
        // file.
        Assert.Equal(250, ReadStrict(SavePath).currency);

        // The app closes before anything is stored: the recovered record is the save file already.
        Restart();
        var data = SaveLoadManager.data;
        Assert.True(data.currentLevel == 6 && data.currency == 250 && data.secondOpenMerge, data.ToString());
        Assert.True(SaveLoadManager.GeneralData.hasSave);
        // The second start read an ordinary save file and did not go through the recovery again.
        Assert.Empty(Host.LogLines);
    }

    [Fact]
    public void A_missing_file_with_only_a_backup_comes_back_from_the_backup_and_is_written_back()
    {
        File.WriteAllText(BackupPath, Whole);

        Assert.Equal(250, SaveLoadManager.data.currency);
        var line = Assert.Single(Host.LogLines);
        Assert.Contains("is missing; the progress comes from \"Saved Progress Data.json.bak\"", line);
        Assert.Equal(250, ReadStrict(SavePath).currency);

        Restart();
        Assert.Equal(250, SaveLoadManager.data.currency);
        Assert.Empty(Host.LogLines);
    }

    // A kill in the middle of a swap: no save file, the record being stored whole in the temporary file and
    // the one before it in the backup. The newest whole record wins, and becomes the save file at once.
    [Theory]
    [InlineData("whole temporary file and a backup", true, true, 250)]
    [InlineData("whole temporary file alone", true, false, 250)]
    [InlineData("half a temporary file and a backup", false, true, 40)]
    public void A_missing_file_comes_back_from_the_newest_whole_record(string why, bool wholeTemp, bool backup, int coins)
    {
        var temp = SavePath + ".tmp";
        // The first 50 characters end inside the name "slicerLevel", after currency 250 has
        // already gone by. A reader that salvaged the half record would therefore give 250, where
        // the test expects 40 from the backup.
        File.WriteAllText(temp, wholeTemp ? Whole : Whole[..50]);
        // The backup gets 40 so that the result tells which file it came from. The search text has
        // to match the spacing in Whole, or the backup would hold 250 as well.
        if (backup) File.WriteAllText(BackupPath, Whole.Replace("\"currency\": 250", "\"currency\": 40"));

        Assert.True(SaveLoadManager.data.currency == coins, why);

        Assert.Equal(coins, ReadStrict(SavePath).currency);
        // The temporary file has to go in each case, whether it became the save file or was too
        // short to use.
        Assert.False(File.Exists(temp), why + ": the temporary file was left behind");
        var line = Assert.Single(Host.LogLines);
        Assert.Contains(wholeTemp ? "comes from the unfinished store \"Saved Progress Data.json.tmp\"" : "comes from \"Saved Progress Data.json.bak\"", line);
        Restart();
        Assert.Equal(coins, SaveLoadManager.data.currency);
        Assert.Empty(Host.LogLines);
    }

    [Fact]
    public void A_link_planted_as_the_temporary_file_is_never_written_through()
    {
        // Lies outside the data folder, so the test deletes it itself; the GUID keeps runs at the
        // same time apart.
        var outside = Path.Combine(Path.GetTempPath(), "edgewise-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not the game's");
        try
        {
            // Opening this path for writing in the usual way would follow the link and overwrite
            // the outside file.
            File.CreateSymbolicLink(SavePath + ".tmp", outside);
            // Nor is it read as progress when the save file is missing.
            Assert.True(SaveLoadManager.data.SameAs(Defaults()));

            var data = SaveLoadManager.data;
            data.currency = 12;
            SaveLoadManager.SaveGeneralData(data);

            Assert.Equal("not the game's", File.ReadAllText(outside));
            Assert.Equal(12, ReadStrict(SavePath).currency);
            // Had the link itself been moved into place, LinkTarget would name the outside file
            // and later access to the save would lead there.
            Assert.Null(new FileInfo(SavePath).LinkTarget);
            Assert.False(File.Exists(SavePath + ".tmp"));
            Assert.Empty(Host.LogLines);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_the_old_file_logs_and_the_next_store_that_can_succeeds()
    {
        var data = SaveLoadManager.data;
        data.currency = 5;
        SaveLoadManager.SaveGeneralData(data);
        // A folder under the temporary name: the write fails the way a full disk makes it fail.
        Directory.CreateDirectory(SavePath + ".tmp");

        data.currency = 6;
        SaveLoadManager.SaveGeneralData(data);
        data.currency = 8;
        // A second failure in a row, with a newer value: memory must follow to 8 while the file
        // stays at 5.
        SaveLoadManager.SaveGeneralData(data);

        Assert.Equal(5, ReadStrict(SavePath).currency);
        Assert.Equal(8, SaveLoadManager.data.currency); // play goes on with the record in memory
        var line = Assert.Single(Host.LogLines); // failures in a row are said once
        Assert.StartsWith("Saved progress: could not write", line);
        Assert.EndsWith("the previous file is kept, and the game tries again at the next store", line);

        Directory.Delete(SavePath + ".tmp");
        data.currency = 7;
        SaveLoadManager.SaveGeneralData(data);
        Assert.Equal(7, ReadStrict(SavePath).currency);
        // The stores of 6 and 8 are the 2 that failed. The count is told by the first store that
        // succeeds, as the last line of the log.
        Assert.Equal("Saved progress: stored again after 2 failed stores", Host.LogLines[^1]);
    }

    [Fact]
    public void After_both_files_went_bad_the_next_start_is_a_quiet_first_start()
    {
        WriteSave("{ broken");
        File.WriteAllText(BackupPath, "{ broken too");
        // The value is not needed; reading the property is what loads the files and sets both
        // aside.
        _ = SaveLoadManager.data;

        Restart();
        Assert.True(SaveLoadManager.data.SameAs(Defaults()));
        Assert.False(SaveLoadManager.GeneralData.hasSave);
        Assert.Empty(Host.LogLines);
        // The pattern matches the save file and the backup set aside by the first start. Still two
        // after the second start means that it found nothing more to move.
        Assert.Equal(2, Directory.GetFiles(DataDir, "*.bad-*").Length);
    }

    [Fact]
    public void A_file_that_an_editor_saved_with_a_byte_order_mark_reads_as_its_record()
    {
        // The mark is three bytes before the opening brace. System.Text.Json rejects it when it
        // reads raw bytes, so the loader has to skip it or a good file would be set aside.
        File.WriteAllBytes(SavePath, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(Whole)]);

        var data = SaveLoadManager.data;

        // The last inventory cell is checked too, which shows that the record was read through to
        // its far end.
        Assert.True(data.currentLevel == 6 && data.currency == 250 && data.inventory[9] == 2, data.ToString());
        Assert.True(File.Exists(SavePath));
        Assert.Empty(Host.LogLines);
    }

    [Fact]
    public void Two_bad_starts_in_the_same_second_keep_both_bad_files()
    {
        WriteSave("{ broken");
        _ = SaveLoadManager.data;
        Restart();
        WriteSave("{ broken again");
        _ = SaveLoadManager.data;
        // The host's clock stands still, so both starts make the same stamp. The second finds that
        // name taken and adds "-2" where a plain move would fail or overwrite the first file.
        Assert.Equal(
            new[] { "Saved Progress Data.json.bad-20260102-030405", "Saved Progress Data.json.bad-20260102-030405-2" },
            Directory.GetFiles(DataDir, "Saved Progress Data.json.bad-*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A missing member takes its default and an unknown one is skipped, both without a log line. A
    /// value of the wrong type or out of range, such as 1e30 for an int, costs only that member and
    /// is logged. An inventory is cut or filled up to ten cells, but one bad entry loses the whole
    /// array: [1, "x"] gives ten times -1, not 1 and nine empty cells. Negative numbers are logged
    /// and kept.
    /// </summary>
    public static TheoryData<string, string, string?> LenientFiles => new()
    {
        // file text, what the record must show, the log line expected (null: none)
        { "{\"currency\": 5}", "level 1, coins 5, slicer 1, knife 0, bought 0, inventory [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1], vibration True", null },
        { "{}", "level 1, coins 0, slicer 1, knife 0, bought 0, inventory [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1], vibration True", null },
        { "{\"currentLevel\": 3, \"skin\": \"gold\", \"extra\": {\"deep\": [1, 2]}}", "level 3, coins 0, slicer 1", null },
        { "{\"currentLevel\": 3, \"currency\": \"lots\"}", "level 3, coins 0, slicer 1", "member \"currency\" holds \"lots\"" },
        { "{\"currency\": 1e30, \"vibration\": 0}", "level 1, coins 0, slicer 1, knife 0, bought 0, inventory [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1], vibration True", "member \"currency\"" },
        { "{\"inventory\": [4, 5]}", "inventory [4, 5, -1, -1, -1, -1, -1, -1, -1, -1]", "inventory has 2 entries, not 10; the missing cells are empty" },
        { "{\"inventory\": [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11]}", "inventory [0, 1, 2, 3, 4, 5, 6, 7, 8, 9]", "inventory has 12 entries, not 10; the extra ones are dropped" },
        { "{\"inventory\": null}", "inventory [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1]", "inventory has no entries" },
        { "{\"inventory\": [1, \"x\"]}", "inventory [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1]", "member \"inventory\"" },
        { "{\"currency\": -20, \"currentLevel\": 0}", "level 0, coins -20", "unlikely values kept as they are: currentLevel 0, currency -20" },
    };

    [Theory]
    [MemberData(nameof(LenientFiles))]
    public void Members_missing_unknown_or_odd_are_read_leniently(string text, string shows, string? logged)
    {
        WriteSave(text);

        var data = SaveLoadManager.data;

        Assert.Contains(shows, data.ToString());
        // Holds whatever length the file gave, so code that walks the ten cells can rely on it.
        Assert.Equal(10, data.inventory.Length);
        // Even "{}" counts as a save, because what matters is that the file could be read and not
        // what it held.
        Assert.True(SaveLoadManager.GeneralData.hasSave);
        Assert.True(File.Exists(SavePath)); // a readable file is never set aside
        // Only one matching line is asked for, as a file with two odd members may log more than
        // the one named in its row.
        if (logged == null) Assert.Empty(Host.LogLines);
        else Assert.Contains(Host.LogLines, l => l.Contains(logged, StringComparison.Ordinal));
    }
}
