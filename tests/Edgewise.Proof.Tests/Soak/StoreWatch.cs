using System.Text.Json;
using Edgewise.Game.Progress;

namespace Edgewise.Proof.Tests.Soak;

/// <summary>
/// Reads the save file back whenever it changed on disk and parses it strictly: every store must leave one
/// whole record that matches the game's own, never a part of one.
/// </summary>
public sealed class StoreWatch(string dataDir)
{
    private static readonly JsonSerializerOptions Strict = new() { IncludeFields = true };
    private readonly string _path = Path.Combine(dataDir, "Saved Progress Data.json");
    private (long Length, DateTime Written) _seen;

    public int Stores { get; private set; }
    public List<string> Faults { get; } = new();

    public void Check()
    {
        var info = new FileInfo(_path);
        if (!info.Exists) return;
        var now = (info.Length, info.LastWriteTimeUtc);
        if (now == _seen) return;
        _seen = now;
        Stores++;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Faults.Add($"store {Stores}: not one object"); return; }
            foreach (var member in new[] { "currentLevel", "currency", "slicerLevel", "currentKnifeTier", "purchasedKnives", "inventory" })
                if (!doc.RootElement.TryGetProperty(member, out _)) Faults.Add($"store {Stores}: no \"{member}\"");
            var record = doc.RootElement.Deserialize<JsonGeneralData>(Strict);
            if (!record.SameAs(SaveLoadManager.data)) Faults.Add($"store {Stores}: the file holds {record}, the game {SaveLoadManager.data}");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Faults.Add($"store {Stores}: {e.GetType().Name}: {e.Message}");
        }
    }
}
