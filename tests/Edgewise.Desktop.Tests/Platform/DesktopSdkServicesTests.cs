using Edgewise.Desktop.Platform;
using Edgewise.Game.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class DesktopSdkServicesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "edgewise-desktop-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public DesktopSdkServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", null, "FR")]
    [InlineData("en_US.UTF-8", "de_DE@euro", "DE")] // LC_ALL wins over LANG
    [InlineData("pt-BR", null, "BR")]
    [InlineData("C.UTF-8", null, null)]
    [InlineData("POSIX", null, null)]
    [InlineData("en", null, null)]
    [InlineData(null, null, null)]
    [InlineData("", "", null)]
    public void The_country_comes_from_the_locale(string? lang, string? lcAll, string? country)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lcAll };
        // The environment is passed as a function, so the process's real locale plays no part. A
        // locale without a country gives null and logs nothing, since that is not an error.
        Assert.Equal(country, DesktopRegion.CountryCode(n => env.GetValueOrDefault(n), _dir, _log.Add));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("{\"country\": \"fr\"}", "FR", false)]
    [InlineData("{\"country\": \"France\"}", "US", true)]
    [InlineData("{\"country\": 33}", "US", true)]
    [InlineData("not json", "US", true)]
    public void A_setting_file_in_the_data_folder_overrides_the_locale_and_a_bad_one_says_so_once(string file, string country, bool complains)
    {
        File.WriteAllText(Path.Combine(_dir, DesktopRegion.OverrideFileName), file);
        // LANG offers US, so a result of US means the file was refused and the locale used
        // instead. The accepted value also shows that lower-case "fr" comes back as "FR".
        Assert.Equal(country, DesktopRegion.CountryCode(n => n == "LANG" ? "en_US.UTF-8" : null, _dir, _log.Add));
        Assert.Equal(complains ? 1 : 0, _log.Count);
    }

    [Fact]
    public void Analytics_write_nothing_to_the_file_until_collection_is_enabled()
    {
        var file = new JsonlAnalyticsSink(_dir);
        var analytics = new DesktopAnalytics(file, _log.Add);
        var parameters = new[] { new KeyValuePair<string, object>("level_id", "1") };

        analytics.Send("level_start", parameters);
        Assert.False(File.Exists(file.FilePath));

        analytics.SetCollectionEnabled(true);
        analytics.Send("level_end", parameters);
        // A single line proves that the event sent before enabling was dropped, not held back and
        // written later.
        var line = Assert.Single(File.ReadAllLines(file.FilePath));
        Assert.Contains("\"event\":\"level_end\"", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// A file counts only when both values are present with the right types: a missing ab_test, a
    /// numeric group or the fraction 3.5 rejects the whole file, so no half-applied pair can come
    /// out.
    /// </summary>
    public static TheoryData<string?, string?, int?> RemoteFiles => new()
    {
        // file, expected group, expected test (null: the defaults stay)
        { null, null, null },
        { "{\"ab_group\": \"b\", \"ab_test\": 3}", "b", 3 },
        { "{\"ab_group\": \"b\"}", null, null },
        { "{\"ab_group\": 1, \"ab_test\": 3}", null, null },
        { "{\"ab_group\": \"b\", \"ab_test\": 3.5}", null, null },
        { "[1, 2", null, null },
    };

    [Theory]
    [MemberData(nameof(RemoteFiles))]
    public async Task The_remote_configuration_hands_out_a_whole_file_or_nothing_with_one_log_line(string? file, string? group, int? test)
    {
        if (file != null) File.WriteAllText(Path.Combine(_dir, LocalRemoteConfig.FileName), file);
        var values = await new LocalRemoteConfig(_dir, _log.Add).Fetch("user");

        Assert.Equal(group, values?.AbGroup);
        Assert.Equal(test, values?.AbTest);
        // A missing file is logged once, just like a malformed one; an accepted file logs nothing.
        Assert.Equal(values == null ? 1 : 0, _log.Count);
    }
}
