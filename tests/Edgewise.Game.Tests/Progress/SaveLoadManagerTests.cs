/*
 * Checks how SaveLoadManager keeps the progress record in step between memory and the JSON save
 * file, from the defaults of a first start to a write that fails. A test usually takes a copy from
 * data, changes it, hands it to SaveGeneralData and then looks at both the manager and the file.
 * Restart makes the manager load from disk again; without it a round trip would only compare
 * memory with itself. Assigning data alone changes memory and leaves the file as it was.
 */
using System.Text.Json;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

public sealed class SaveLoadManagerTests : ProgressTestBase
{
    /// <summary>
    /// Compared element by element with the names in the file, so a member added, dropped, renamed
    /// or moved in the written JSON fails here.
    /// </summary>
    private static readonly string[] FieldOrder =
    {
        "currentLevel", "currency", "slicerLevel", "currentKnifeTier", "purchasedKnives",
        "inventory", "vibration", "secondOpenMerge", "firstCrossFinishLine",
    };

    [Fact]
    public void First_start_has_the_defaults_and_no_file_until_the_first_store()
    {
        var data = SaveLoadManager.data;
        Assert.True(data.SameAs(Defaults()), data.ToString());
        Assert.Equal(1, data.currentLevel);
        Assert.Equal(1, data.slicerLevel);
        Assert.True(data.vibration);
        // -1 is the empty cell; 0 could not stand for it, because stored inventories use 0 as a
        // value.
        Assert.Equal(Enumerable.Repeat(-1, 10), data.inventory);
        Assert.False(SaveLoadManager.GeneralData.hasSave);
        // Comes after data has been read, which shows that loading the defaults writes nothing by
        // itself.
        Assert.False(File.Exists(SavePath));
        Assert.Equal(SavePath, SaveLoadManager.GeneralData.saveDataPath);

        data.currency = 12;
        SaveLoadManager.SaveGeneralData(data);

        // There is no restart in between, so the store itself has to turn hasSave on.
        Assert.True(SaveLoadManager.GeneralData.hasSave);
        Assert.Equal(FieldOrder, MemberNames(SavePath));
    }

    [Fact]
    public void The_file_is_pretty_printed_with_members_in_field_order_and_reads_back_in_any_layout()
    {
        SaveLoadManager.ResetSaves();
        // Kept as raw text, because parsing would hide the line breaks and the indent.
        var text = File.ReadAllText(SavePath);
        Assert.Equal(FieldOrder, MemberNames(SavePath));
        // One member per line: a line break before each of the nine names.
        foreach (var name in FieldOrder) Assert.Contains("\n  \"" + name + "\":", text.Replace("\r\n", "\n"));
        Assert.True(ReadStrict(SavePath).SameAs(Defaults()));

        // The same object on one line, members shuffled, still reads as that record.
        WriteSave("{\"vibration\":false,\"currency\":5,\"inventory\":[0,1,2,3,4,5,6,7,8,9],\"currentLevel\":4," +
                  "\"slicerLevel\":2,\"currentKnifeTier\":1,\"purchasedKnives\":3,\"secondOpenMerge\":true,\"firstCrossFinishLine\":true}");
        // The file was replaced behind the manager's back while the defaults were still in memory,
        // so only a restart brings the new text in.
        Restart();
        var data = SaveLoadManager.data;
        Assert.Equal((4, 5, 2, 1, 3), (data.currentLevel, data.currency, data.slicerLevel, data.currentKnifeTier, data.purchasedKnives));
        Assert.Equal(Enumerable.Range(0, 10), data.inventory);
        Assert.Equal((false, true, true), (data.vibration, data.secondOpenMerge, data.firstCrossFinishLine));
        Assert.True(SaveLoadManager.GeneralData.hasSave);
    }

    [Fact]
    public void Reset_writes_exactly_the_defaults_over_any_progress()
    {
        var data = SaveLoadManager.data;
        data.currentLevel = 30;
        data.currency = 999;
        // A cell inside the array is changed as well as plain members, so the reset has to renew
        // the array's contents too.
        data.inventory[3] = 4;
        data.vibration = false;
        SaveLoadManager.SaveGeneralData(data);

        SaveLoadManager.ResetSaves();

        Assert.True(SaveLoadManager.data.SameAs(Defaults()));
        Assert.True(ReadStrict(SavePath).SameAs(Defaults()));
        // Up to here data could have come from memory; after the restart the defaults must come
        // from the file.
        Restart();
        Assert.True(SaveLoadManager.data.SameAs(Defaults()));
    }

    /// <summary>
    /// Each flag is the only true one in one of the first three rows, so two flags swapped on the
    /// way would show. The int.MaxValue row catches a detour through a float, which would turn
    /// 2147483647 into 2147483648.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int[], bool, bool, bool> Records => new()
    {
        { 1, 0, 1, 0, 0, new[] { -1, -1, -1, -1, -1, -1, -1, -1, -1, -1 }, true, false, false },
        { 17, 123456, 9, 4, 11, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, false, true, false },
        { int.MaxValue, int.MaxValue, int.MaxValue, 12, 1000, new[] { 5, -1, 5, -1, 0, 0, 11, -1, 2, 7 }, false, false, true },
        { 3, 40, 2, 1, 2, new[] { -1, 0, -1, 1, -1, 2, -1, 3, -1, 4 }, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_stored_record_reads_back_after_a_restart_field_for_field(
        int level, int coins, int slicer, int tier, int bought, int[] inventory, bool vibration, bool secondMerge, bool crossed)
    {
        var stored = new JsonGeneralData
        {
            currentLevel = level, currency = coins, slicerLevel = slicer, currentKnifeTier = tier, purchasedKnives = bought,
            inventory = inventory, vibration = vibration, secondOpenMerge = secondMerge, firstCrossFinishLine = crossed,
        };
        SaveLoadManager.SaveGeneralData(stored);
        Restart();

        var read = SaveLoadManager.data;
        Assert.True(read.SameAs(stored), $"stored {stored}\nread   {read}");
        Assert.True(SaveLoadManager.GeneralData.hasSave);
        // Odd values are logged on loading, so an empty log means that these, int.MaxValue
        // included, were taken as ordinary.
        Assert.Empty(Host.LogLines);
    }

    [Fact]
    public void Writing_data_changes_what_readers_see_but_not_the_file_until_the_next_store()
    {
        // Puts a file in place to compare with; on a first start there is none, and the read below
        // would throw.
        SaveLoadManager.ResetSaves();
        var before = File.ReadAllText(SavePath);

        var changed = SaveLoadManager.data;
        changed.secondOpenMerge = true;
        SaveLoadManager.data = changed;

        Assert.True(SaveLoadManager.data.secondOpenMerge);
        Assert.Equal(before, File.ReadAllText(SavePath));

        // Any later store starts from a copy of data, so the change rides along.
        var other = SaveLoadManager.data;
        // Only the currency is set on this copy, so a true secondOpenMerge in the file can only
        // have come through memory.
        other.currency = 50;
        SaveLoadManager.SaveGeneralData(other);
        var onDisk = ReadStrict(SavePath);
        Assert.True(onDisk.secondOpenMerge);
        Assert.Equal(50, onDisk.currency);
    }

    [Fact]
    public void Every_read_and_every_store_is_an_independent_copy()
    {
        var first = SaveLoadManager.data;
        var second = SaveLoadManager.data;
        // A shallow copy would protect the currency but still share the inventory array, so both
        // kinds of member are changed.
        first.inventory[0] = 5;
        first.currency = 10;
        Assert.Equal(-1, second.inventory[0]);
        Assert.Equal(-1, SaveLoadManager.data.inventory[0]);
        Assert.Equal(0, SaveLoadManager.data.currency);

        // The caller's array stays the caller's: changing it after the store touches neither memory nor file.
        SaveLoadManager.SaveGeneralData(first);
        first.inventory[0] = 9;
        Assert.Equal(5, SaveLoadManager.data.inventory[0]);
        // The setter has to copy as well: memory takes the 9, and the 2 written next stays with
        // the caller.
        SaveLoadManager.data = first;
        first.inventory[0] = 2;
        Assert.Equal(9, SaveLoadManager.data.inventory[0]);
    }

    [Fact]
    public void A_store_swaps_the_file_in_and_keeps_the_previous_one_as_backup()
    {
        var data = SaveLoadManager.data;
        data.currency = 1;
        SaveLoadManager.SaveGeneralData(data);
        Assert.False(File.Exists(BackupPath)); // nothing to keep on the first store
        data.currency = 2;
        // The file holding 1 becomes the backup and the record holding 2 takes its place.
        SaveLoadManager.SaveGeneralData(data);

        Assert.Equal(2, ReadStrict(SavePath).currency);
        Assert.Equal(1, ReadStrict(BackupPath).currency);
        // Listing the whole folder also proves that no temporary file is left. GetFiles promises
        // no order, hence the sort.
        Assert.Equal(new[] { "Saved Progress Data.json", "Saved Progress Data.json.bak" },
            Directory.GetFiles(DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_logs_once_and_does_not_stop_the_game()
    {
        var data = SaveLoadManager.data;
        data.currency = 5;
        SaveLoadManager.SaveGeneralData(data);
        var good = File.ReadAllText(SavePath);
        // A folder where the temporary file should go makes the write fail, as a full or broken disk would.
        Directory.CreateDirectory(SavePath + ".tmp");

        data.currency = 6;
        SaveLoadManager.SaveGeneralData(data);

        Assert.Equal(good, File.ReadAllText(SavePath));
        Assert.Equal(1, CountLog("Saved progress: could not write"));
        Assert.Equal(6, SaveLoadManager.data.currency); // play goes on with the record in memory

        Directory.Delete(SavePath + ".tmp");
        // Hands the record in memory back unchanged: the 6 that could not be written was not lost
        // and reaches the file now.
        SaveLoadManager.SaveGeneralData(SaveLoadManager.data);
        Assert.Equal(6, ReadStrict(SavePath).currency);
    }

    /// <summary>
    /// Gives the top-level names in the order they stand in the file. ToArray has to run before the
    /// document is disposed, since a lazy query would read from it too late.
    /// </summary>
    private static string[] MemberNames(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }
}
