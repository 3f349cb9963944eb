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
}
