using System.Globalization;
using System.Text.Json;
using Edgewise.Engine.Services;

namespace Edgewise.Desktop.Settings;

/// <summary>
/// Reads and writes <see cref="PlayerSettings"/> in "Desktop Settings.json" in the data folder. A store writes
/// a temporary file beside it, flushes it, and swaps it in with the old file kept as the backup, so a kill at
/// any moment leaves a whole file. A file that cannot be read is set aside under a dated name and the backup
/// or the defaults stand, with one log line saying so.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "Desktop Settings.json";
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    private readonly Func<DateTime> _now;
    private readonly Action<LogLevel, string> _log;

    public SettingsStore(string dataDir, Action<LogLevel, string> log, Func<DateTime>? now = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    public PlayerSettings Load()
    {
        if (TryRead(Path, out var settings, out var problem)) return settings!;
        if (problem == null)
        {
            // No file: a kill between the two steps of a swap leaves only the temporary file or the backup.
            if (TryRead(Path + TempSuffix, out settings, out _) || TryRead(Path + BackupSuffix, out settings, out _)) return settings!;
            return new PlayerSettings();
        }
        var aside = Path + ".unreadable-" + _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try { File.Move(Path, aside, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + e.Message + ")"; }
        if (TryRead(Path + BackupSuffix, out settings, out _))
        {
            _log(LogLevel.Warning, $"settings: \"{Path}\" could not be read ({problem}); kept aside as \"{aside}\", using the backup");
            return settings!;
        }
        _log(LogLevel.Warning, $"settings: \"{Path}\" could not be read ({problem}); kept aside as \"{aside}\", using the defaults");
        return new PlayerSettings();
    }

    /// <summary>Stores <paramref name="settings"/>; false (with a log line, the old file kept) when it could not.</summary>
    public bool Save(PlayerSettings settings)
    {
        var temp = Path + TempSuffix;
        try
        {
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(settings, SettingsJson.Default.PlayerSettings);
            // A fresh regular file, never whatever was left or planted under the temporary name.
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(Path)) File.Replace(temp, Path, Path + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(temp, Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (!Directory.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            _log(LogLevel.Error, $"settings: could not write \"{Path}\" ({e.Message}); the previous file is kept");
            return false;
        }
    }

    // False with a null problem when the file is not there.
    private static bool TryRead(string path, out PlayerSettings? settings, out string? problem)
    {
        settings = null;
        problem = null;
        if (!File.Exists(path)) return false;
        try
        {
            settings = JsonSerializer.Deserialize(File.ReadAllBytes(path), SettingsJson.Default.PlayerSettings);
            if (settings == null)
            {
                problem = "the file holds null";
                return false;
            }
            settings.Mend();
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
