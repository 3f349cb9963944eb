using System.Text.Json;

namespace Edgewise.Desktop.Platform;

/// <summary>
/// The player's country as the desktop sees it: from the locale (LC_ALL wins over LANG, as on any POSIX system),
/// unless "sdk-region.json" in the data folder says otherwise ({"country": "FR"}). Null when neither tells.
/// </summary>
public static class DesktopRegion
{
    public const string OverrideFileName = "sdk-region.json";

    public static string? CountryCode(Func<string, string?> environment, string dataDir, Action<string> log)
    {
        var fromFile = FromOverride(Path.Combine(dataDir, OverrideFileName), log);
        if (fromFile != null) return fromFile;
        foreach (var name in new[] { "LC_ALL", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            return FromLocale(value);
        }
        return null;
    }

    /// <summary>"fr_FR.UTF-8" gives "FR"; a locale without a territory ("C", "POSIX", "en") gives null.</summary>
    public static string? FromLocale(string locale)
    {
        var name = locale;
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        int sep = name.IndexOfAny(['_', '-']);
        if (sep < 0) return null;
        var territory = name[(sep + 1)..];
        return IsCountry(territory) ? territory.ToUpperInvariant() : null;
    }

    private static string? FromOverride(string path, Action<string> log)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.TryGetProperty("country", out var country) && country.ValueKind == JsonValueKind.String &&
                country.GetString() is { } code && IsCountry(code))
                return code.ToUpperInvariant();
            log($"region: \"{path}\" holds no two-letter \"country\"; the system's region is used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log($"region: cannot read \"{path}\" ({e.Message}); the system's region is used");
        }
        return null;
    }

    private static bool IsCountry(string code) => code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]);
}
