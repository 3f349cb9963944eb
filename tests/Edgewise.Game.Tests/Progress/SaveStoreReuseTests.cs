using System.Text.Json;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Progress;

/// <summary>
/// A store reuses its text buffer and the names beside the file (the coins of a money zone store at every cut),
/// so it must write what a fresh serialisation writes, to the file it was given, and allocate little.
/// </summary>
public sealed class SaveStoreReuseTests : ProgressTestBase
{
    public static TheoryData<int, int> LongThenShort => new()
    {
        { 2_000_000_000, 1 },
        { 1, 2_000_000_000 },
        { 7, 7 },
    };

    // A reused buffer that kept the tail of a longer record would leave stray text after a shorter one.
    [Theory]
    [MemberData(nameof(LongThenShort))]
    public void A_store_after_another_writes_exactly_a_fresh_serialisation(int firstCoins, int secondCoins)
    {
        var record = SaveLoadManager.data;
        record.currency = firstCoins;
        record.inventory[3] = 11;
        SaveLoadManager.SaveGeneralData(record);
        record.currency = secondCoins;
        record.inventory[3] = -1;
        SaveLoadManager.SaveGeneralData(record);

        var fresh = JsonSerializer.SerializeToUtf8Bytes(record, ProgressJson.Default.JsonGeneralData);
        Assert.Equal(fresh, File.ReadAllBytes(SavePath));
        Assert.True(ReadStrict(SavePath).SameAs(record));
    }

    // The names kept for the last file must follow a new path, or a store would land beside the old one.
    [Fact]
    public void Writes_to_two_files_in_turn_each_land_in_their_own_file_with_their_own_backup()
    {
        var a = Path.Combine(DataDir, "a", "file.json");
        var b = Path.Combine(DataDir, "b", "file.json");
        Directory.CreateDirectory(Path.GetDirectoryName(a)!);
        Directory.CreateDirectory(Path.GetDirectoryName(b)!);

        AtomicFile.Write(a, "a1"u8);
        AtomicFile.Write(b, "b1"u8);
        AtomicFile.Write(a, "a2"u8);
        AtomicFile.Write(b, "b2"u8);

        Assert.Equal("a2", File.ReadAllText(a));
        Assert.Equal("a1", File.ReadAllText(a + ".bak"));
        Assert.Equal("b2", File.ReadAllText(b));
        Assert.Equal("b1", File.ReadAllText(b + ".bak"));
        Assert.False(File.Exists(a + ".tmp"));
        Assert.False(File.Exists(b + ".tmp"));
    }

    // Each cut of the money zone stores the record; a store used to make a 4 KB file buffer and the whole text anew.
    [Fact]
    public void A_repeated_store_makes_no_file_buffer_or_new_text()
    {
        var record = SaveLoadManager.data;
        for (int i = 0; i < 3; i++)
        {
            record.currency = i;
            SaveLoadManager.SaveGeneralData(record);
        }
        record.currency = 1234;
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveLoadManager.SaveGeneralData(record);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes < 1024, $"a store allocated {bytes} bytes");
        Assert.Equal(1234, ReadStrict(SavePath).currency);
    }

    // On Linux a store goes straight through the C library with the names encoded once: not a byte, and the same
    // files as the framework's way (the new record in place, the one before as the backup, no temporary left).
    [Fact]
    public void A_repeated_store_on_linux_allocates_nothing_and_keeps_the_one_before_as_the_backup()
    {
        Assert.True(OperatingSystem.IsLinux(), "this machine's store path is the Linux one");
        var record = SaveLoadManager.data;
        for (int i = 0; i < 3; i++)
        {
            record.currency = i;
            SaveLoadManager.SaveGeneralData(record);
        }
        record.currency = 1234;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveLoadManager.SaveGeneralData(record);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"a store allocated {bytes} bytes");
        Assert.Equal(1234, ReadStrict(SavePath).currency);
        Assert.Equal(2, ReadStrict(SavePath + ".bak").currency);
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    // The player's id is stored between two stores of the record: the names kept for one file only were built
    // again for the record's next store, in the middle of play.
    [Fact]
    public void A_store_of_the_record_after_one_of_another_file_allocates_nothing()
    {
        Assert.True(OperatingSystem.IsLinux(), "this machine's store path is the Linux one");
        var other = Path.Combine(DataDir, "other.json");
        var record = SaveLoadManager.data;
        SaveLoadManager.SaveGeneralData(record);
        SaveLoadManager.SaveGeneralData(record);
        AtomicFile.Write(other, "1"u8);
        record.currency = 77;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveLoadManager.SaveGeneralData(record);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"a store after another file's allocated {bytes} bytes");
        Assert.Equal(77, ReadStrict(SavePath).currency);
        Assert.Equal("1", File.ReadAllText(other));
    }

    // The record in memory keeps its inventory array through stores: what the caller does with its own copy
    // afterwards must not reach it, and an inventory of another length must still be stored whole.
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5)]
    public void A_stored_record_is_the_memory_record_by_value_whatever_the_callers_array_does_later(int lengthChange)
    {
        var record = SaveLoadManager.data;
        var inventory = new int[record.inventory.Length + lengthChange];
        for (int i = 0; i < inventory.Length; i++) inventory[i] = i + 1;
        record.inventory = inventory;
        SaveLoadManager.SaveGeneralData(record);

        inventory[0] = 99; // the caller's array, after the store
        Assert.Equal(1, SaveLoadManager.Current.inventory[0]);
        Assert.Equal(inventory.Length, SaveLoadManager.Current.inventory.Length);
        Assert.NotSame(inventory, SaveLoadManager.Current.inventory);
        Assert.Equal(1, ReadStrict(SavePath).inventory[0]);
        Assert.Equal(inventory.Length, ReadStrict(SavePath).inventory.Length);
    }
}
