using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Progress;

/// <summary>
/// The player's progress, kept in memory and mirrored to "Saved Progress Data.json" in the persistent data
/// folder. The file is read once, on the first use of any member; every store rewrites it whole.
/// A store never leaves a broken file behind, and a broken file never stops the game: see
/// <see cref="SaveData{T}"/> and <see cref="LoadData{T}"/>.
/// </summary>
public static class SaveLoadManager
{
    internal const string TempSuffix = AtomicFile.TempSuffix;
    internal const string BackupSuffix = AtomicFile.BackupSuffix;
    internal const string BadSuffix = ".bad-";
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

#pragma warning disable IDE1006 // the game's design names the store's one field
    private static SaveLoadInfo<JsonGeneralData>? generalData;

    // Stores that failed in a row: a full disk fails every coin of a money zone, and one line says it.
    private static int _failedStores;
    private static System.Buffers.ArrayBufferWriter<byte>? _storeBuffer;
    private static Utf8JsonWriter? _storeWriter;
#pragma warning restore IDE1006

    /// <summary>The progress holder, loading the file on first use.</summary>
    internal static SaveLoadInfo<JsonGeneralData> GeneralData => generalData ??= LoadGeneralData();

    /// <summary>
    /// Read: a copy of the record in memory (changing it changes nothing until it is stored).
    /// Write: replaces the record in memory and writes nothing; the next store carries it into the file.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "the store's own name, used by every caller")]
    public static JsonGeneralData data
    {
        get => GeneralData.data.Copy();
        set => GeneralData.data = value.Copy();
    }

    /// <summary>
    /// The record in memory itself, to read without the copy <see cref="data"/> makes (its inventory array):
    /// for reads in play, which allocate nothing. Never change what it holds.
    /// </summary>
    public static ref readonly JsonGeneralData Current => ref GeneralData.data;

    /// <summary>Replaces the whole record in memory and writes the file before returning.</summary>
    public static void SaveGeneralData(JsonGeneralData data)
    {
        var info = GeneralData;
        data.CopyOnto(ref info.data);
        SaveData(info);
    }

    /// <summary>Back to the starting record, in memory and in the file. A debug entry point.</summary>
    public static void ResetSaves()
    {
        var info = GeneralData;
        info.data = default(JsonGeneralData).Init();
        SaveData(info);
    }

    [StaticReset]
    internal static void ResetStatic()
    {
        generalData = null;
        _failedStores = 0;
        _storeBuffer = null;
        _storeWriter = null;
    }

    private static SaveLoadInfo<JsonGeneralData> LoadGeneralData()
    {
        var info = new SaveLoadInfo<JsonGeneralData>();
        AtomicFile.Prepare(info.saveDataPath);
        bool recovered = LoadData(info);
        if (info.hasSave) Mend(ref info.data, info.saveDataPath);
        // A record that came from the temporary file or the backup becomes the save file again at once, so the
        // next start reads it straight away and nothing depends on the leftovers any more.
        if (recovered) SaveData(info);
        return info;
    }

    /// <summary>
    /// Writes the record to a temporary file beside the real one, flushes it to the disk, then swaps it in,
    /// keeping the previous file as the backup, and flushes the folder entry so a power cut keeps the swap. A
    /// process killed at any moment leaves the old file or the new one, never half of one. A failed write
    /// removes the temporary file, keeps the old file and logs; the next store tries again.
    /// </summary>
    private static void SaveData<T>(SaveLoadInfo<T> info) where T : struct, IInitializable<T>
    {
        var path = info.saveDataPath;
        try
        {
            AtomicFile.Write(path, Serialize(info.data));
            info.hasSave = true;
            if (_failedStores > 0)
                Log.Info($"Saved progress: stored again after {_failedStores.ToString(CultureInfo.InvariantCulture)} failed {(_failedStores == 1 ? "store" : "stores")}");
            _failedStores = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // AtomicFile has already removed its temporary file.
            if (_failedStores++ == 0)
                Log.Error($"Saved progress: could not write \"{path}\" ({e.Message}); the previous file is kept, and the game tries again at the next store");
        }
    }

    /// <summary>
    /// Reads the file when there is one. A file that cannot be read or parsed is not trusted: the backup is
    /// tried, and the bad file is set aside under a dated name so that nothing overwrites it. Without a usable
    /// backup the defaults stand, and a bad backup is set aside too. With no file (a kill in the middle of the
    /// swap, or a bad file set aside and the app closed before the next store) the newest whole record wins: a
    /// whole temporary file (the store that was being swapped in), then the backup. Each of these says what
    /// happened in one log line. True when the record was recovered from somewhere other than the file.
    /// </summary>
    private static bool LoadData<T>(SaveLoadInfo<T> info) where T : struct, IInitializable<T>
    {
        var path = info.saveDataPath;
        var backup = path + BackupSuffix;
        if (!File.Exists(path)) return LoadWithoutFile(info, path, backup);
        if (TryRead(path, out T record, out var problem))
        {
            info.data = record;
            info.hasSave = true;
            return false;
        }

        bool recovered = false;
        string backupProblem = "there is none";
        if (File.Exists(backup))
        {
            if (TryRead(backup, out T fromBackup, out backupProblem))
            {
                info.data = fromBackup;
                info.hasSave = true;
                recovered = true;
            }
            else SetAside(backup);
        }
        var aside = SetAside(path);
        var keptAs = aside == null ? "it could not be moved aside" : $"it is kept as \"{Path.GetFileName(aside)}\"";
        if (recovered)
            Log.Warning($"Saved progress \"{path}\" is unreadable ({problem}); {keptAs}, and the progress comes from \"{Path.GetFileName(backup)}\"");
        else
            Log.Warning($"Saved progress \"{path}\" is unreadable ({problem}) and its backup too ({backupProblem}); {keptAs}, and the game starts from the defaults");
        return recovered;
    }

    private static bool LoadWithoutFile<T>(SaveLoadInfo<T> info, string path, string backup) where T : struct, IInitializable<T>
    {
        var temp = path + TempSuffix;
        // Only a regular file of our own counts; a link under that name is not a record the game wrote.
        if (File.Exists(temp) && new FileInfo(temp).LinkTarget == null && TryRead(temp, out T fromTemp, out _))
        {
            info.data = fromTemp;
            info.hasSave = true;
            Log.Warning($"Saved progress \"{path}\" is missing; the progress comes from the unfinished store \"{Path.GetFileName(temp)}\"");
            return true;
        }
        if (File.Exists(backup)) return LoadBackupAlone(info, path, backup);
        return false;
    }

    private static bool LoadBackupAlone<T>(SaveLoadInfo<T> info, string path, string backup) where T : struct, IInitializable<T>
    {
        if (TryRead(backup, out T record, out var problem))
        {
            info.data = record;
            info.hasSave = true;
            Log.Warning($"Saved progress \"{path}\" is missing; the progress comes from \"{Path.GetFileName(backup)}\"");
            return true;
        }
        var aside = SetAside(backup);
        var keptAs = aside == null ? "it could not be moved aside" : $"it is kept as \"{Path.GetFileName(aside)}\"";
        Log.Warning($"Saved progress \"{path}\" is missing and its backup is unreadable ({problem}); {keptAs}, and the game starts from the defaults");
        return false;
    }

    /// <summary>
    /// Parses a file onto the defaults: a missing member keeps its default, an unknown one is skipped, and a
    /// member of the wrong kind keeps its default with a log line. Only text that is not one JSON object fails.
    /// </summary>
    private static bool TryRead<T>(string path, out T record, out string problem) where T : struct, IInitializable<T>
    {
        record = default;
        problem = "";
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        // A text editor may have put a byte order mark in front; it carries no meaning, and the parser
        // would take it for a broken file.
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            problem = "the text is not valid UTF-8";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected an object, found {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}";
                return false;
            }
            var typeInfo = TypeInfo<T>();
            object boxed = default(T).Init();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var property = FindProperty(typeInfo, member.Name);
                if (property?.Set == null) continue;
                try
                {
                    var value = member.Value.Deserialize(ProgressJson.Default.GetTypeInfo(property.PropertyType)!);
                    property.Set(boxed, value);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                    Log.Warning($"Saved progress \"{Path.GetFileName(path)}\": member \"{member.Name}\" holds {Describe(member.Value)}, not a {property.PropertyType.Name}; it keeps its default");
                }
            }
            record = (T)boxed;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static JsonPropertyInfo? FindProperty(JsonTypeInfo typeInfo, string name)
    {
        var properties = typeInfo.Properties;
        for (int i = 0; i < properties.Count; i++)
            if (properties[i].Name == name) return properties[i];
        return null;
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>Renames the unreadable file to "&lt;name&gt;.bad-yyyyMMdd-HHmmss"; null when it cannot be moved.</summary>
    private static string? SetAside(string path)
    {
        var stamp = Application.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + BadSuffix + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + BadSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The rest of the game counts on ten inventory cells, so that shape is restored. Values that cannot be
    /// right are only reported: what progress is allowed is for the game's rules to say, not the store's.
    /// </summary>
    private static void Mend(ref JsonGeneralData record, string path)
    {
        var file = Path.GetFileName(path);
        var inventory = record.inventory;
        if (inventory == null || inventory.Length != JsonGeneralData.InventorySize)
        {
            var fixedCells = new int[JsonGeneralData.InventorySize];
            Array.Fill(fixedCells, -1);
            if (inventory != null) Array.Copy(inventory, fixedCells, Math.Min(inventory.Length, fixedCells.Length));
            Log.Warning($"Saved progress \"{file}\": inventory has {(inventory == null ? "no" : inventory.Length.ToString(CultureInfo.InvariantCulture))} entries, not {JsonGeneralData.InventorySize}; {(inventory != null && inventory.Length > fixedCells.Length ? "the extra ones are dropped" : "the missing cells are empty")}");
            record.inventory = fixedCells;
        }
        var odd = new StringBuilder();
        if (record.currentLevel < 1) Odd(odd, "currentLevel", record.currentLevel);
        if (record.currency < 0) Odd(odd, "currency", record.currency);
        if (record.slicerLevel < 1) Odd(odd, "slicerLevel", record.slicerLevel);
        if (record.currentKnifeTier < 0) Odd(odd, "currentKnifeTier", record.currentKnifeTier);
        if (record.purchasedKnives < 0) Odd(odd, "purchasedKnives", record.purchasedKnives);
        if (odd.Length > 0) Log.Warning($"Saved progress \"{file}\": unlikely values kept as they are: {odd}");
    }

    private static void Odd(StringBuilder odd, string name, int value)
    {
        if (odd.Length > 0) odd.Append(", ");
        odd.Append(name).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture));
    }

    // The text of a store, written into one buffer kept for the next store (each coin of a money zone stores
    // the record), the same bytes a fresh serialisation gives.
    private static ReadOnlySpan<byte> Serialize<T>(in T record) where T : struct
    {
        var typeInfo = TypeInfo<T>();
        var buffer = _storeBuffer ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        if (_storeWriter == null)
        {
            var o = typeInfo.Options;
            _storeWriter = new Utf8JsonWriter(buffer, new JsonWriterOptions
            {
                Encoder = o.Encoder, Indented = o.WriteIndented, IndentCharacter = o.IndentCharacter, IndentSize = o.IndentSize,
                NewLine = o.NewLine, MaxDepth = o.MaxDepth, SkipValidation = true,
            });
        }
        else _storeWriter.Reset(buffer);
        JsonSerializer.Serialize(_storeWriter, record, typeInfo);
        _storeWriter.Flush();
        return buffer.WrittenSpan;
    }

    private static JsonTypeInfo<T> TypeInfo<T>() =>
        (JsonTypeInfo<T>)(ProgressJson.Default.GetTypeInfo(typeof(T)) ?? throw new InvalidOperationException($"{typeof(T).Name} is not a saved record type"));
}
