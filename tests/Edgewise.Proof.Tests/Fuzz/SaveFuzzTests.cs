using System.Text.Json;
using Edgewise.Engine.Hosting;
using Edgewise.Game;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Content;
using Xunit;

namespace Edgewise.Proof.Tests.Fuzz;

/// <summary>
/// The save reader over every broken version of a real saved record: each start ends in the documented
/// recovery (the file read, a member kept at its default with a line, or the file set aside whole and the
/// backup or the defaults used), never an exception, and the next store writes one whole record again.
/// </summary>
public sealed class SaveFuzzTests
{
    private const string SaveName = "Saved Progress Data.json";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_broken_save_file_is_recovered_as_documented_and_the_next_store_is_whole(bool withBackup)
    {
        var real = RealRecord(out var stored);
        var faults = new List<string>();
        int cases = 0, setAside = 0;
        foreach (var (name, bytes) in BrokenInputs.Of(real, seed: 18))
        {
            cases++;
            var fault = Start(bytes, withBackup ? real : null, stored, out bool wasSetAside);
            if (wasSetAside) setAside++;
            if (fault != null) faults.Add($"{name}: {fault}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {cases} broken saves ended badly:\n" + string.Join("\n", faults.Take(20)));
        Assert.True(setAside > cases / 4, $"only {setAside} of {cases} broken saves were set aside; the corpus is not breaking the file");
    }

    /// <summary>A record as the game itself stores it after some play.</summary>
    private static byte[] RealRecord(out JsonGeneralData stored)
    {
        var dir = NewFolder();
        try
        {
            using var host = new HeadlessHost(ContentCopy.RepoContent(), dir, setup: GameSetup.WithGame);
            var data = SaveLoadManager.data;
            data.currentLevel = 7;
            data.currency = 1234;
            data.slicerLevel = 3;
            data.currentKnifeTier = 2;
            data.purchasedKnives = 5;
            data.inventory[0] = 1;
            data.inventory[3] = 2;
            data.secondOpenMerge = true;
            SaveLoadManager.SaveGeneralData(data);
            stored = data;
            return File.ReadAllBytes(Path.Combine(dir, SaveName));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static string? Start(byte[] bad, byte[]? backup, JsonGeneralData stored, out bool setAside)
    {
        setAside = false;
        var dir = NewFolder();
        try
        {
            var save = Path.Combine(dir, SaveName);
            File.WriteAllBytes(save, bad);
            if (backup != null) File.WriteAllBytes(save + ".bak", backup);
            using var host = new HeadlessHost(ContentCopy.RepoContent(), dir, setup: GameSetup.WithGame);
            JsonGeneralData data;
            try { data = SaveLoadManager.data; }
            catch (Exception e) { return $"{e.GetType().Name} escaped the save reader: {e.Message}"; }

            foreach (var line in host.LogLines)
                if (!line.Contains("Saved progress", StringComparison.Ordinal)) return "a log line that is not the store's own: " + line;
            if (data.inventory is not { Length: JsonGeneralData.InventorySize }) return "the inventory came back with the wrong size";

            var aside = Directory.GetFiles(dir, SaveName + ".bad-*");
            setAside = aside.Length > 0;
            if (setAside)
            {
                // A file the store did not trust is kept byte for byte, and the backup, when whole, is what comes back.
                if (!aside.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(bad))) return "the refused file was not kept as it was";
                if (backup != null && !data.SameAs(stored)) return $"the whole backup was not used: {data}";
            }

            try { SaveLoadManager.SaveGeneralData(data); }
            catch (Exception e) { return $"{e.GetType().Name} escaped the next store: {e.Message}"; }
            var back = JsonSerializer.Deserialize<JsonGeneralData>(File.ReadAllText(save), new JsonSerializerOptions { IncludeFields = true });
            if (!back.SameAs(data)) return $"the next store wrote {back}, not {data}";
            return null;
        }
        catch (Exception e) { return $"{e.GetType().Name}: {e.Message}"; }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "edgewise-save-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
