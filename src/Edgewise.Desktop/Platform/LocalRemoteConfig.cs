using System.Text.Json;
using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// The desktop's remote configuration: "remote-config.json" in the data folder ({"ab_group": "b", "ab_test": 2}).
/// A missing or broken file hands out nothing, so the settings' defaults stand; a broken one says so in one line.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const string FileName = "remote-config.json";
    private readonly string _path;
    private readonly Action<string> _log;

    public LocalRemoteConfig(string dataDir, Action<string> log)
    {
        _path = Path.Combine(dataDir, FileName);
        _log = log;
    }

    public Task<RemoteConfigValues?> Fetch(string userId) => Task.FromResult(Read());

    private RemoteConfigValues? Read()
    {
        if (!File.Exists(_path))
        {
            _log($"remote config: no \"{_path}\"; the defaults stay");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("ab_group", out var group) && group.ValueKind == JsonValueKind.String &&
                root.TryGetProperty("ab_test", out var test) && test.TryGetInt32(out int abTest))
                return new RemoteConfigValues(group.GetString()!, abTest);
            _log($"remote config: \"{_path}\" needs a text \"ab_group\" and a whole number \"ab_test\"; the defaults stay");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            _log($"remote config: cannot read \"{_path}\" ({e.Message}); the defaults stay");
        }
        return null;
    }
}
