using System.Text.Json;
using Edgewise.Engine.Hosting;
using Edgewise.Game.Platform;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Tests.Progress;

/// <summary>
/// A headless game over one of the progress fixtures, with a data folder that outlives the host so a test
/// can "restart the app" on the same saved file.
/// </summary>
public abstract class ProgressTestBase : IDisposable
{
    protected ProgressTestBase(string fixture = "progress")
    {
        Fixture = fixture;
        DataDir = Path.Combine(Path.GetTempPath(), "edgewise-progress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = NewHost();
    }

    protected string Fixture { get; }
    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }
    protected InMemoryAnalyticsSink Analytics { get; private set; } = new();

    protected string SavePath => Path.Combine(DataDir, "Saved Progress Data.json");
    protected string BackupPath => SavePath + ".bak";

    public static string ContentRoot(string fixture) => Path.Combine(AppContext.BaseDirectory, "content", fixture);

    /// <summary>A new process, as far as the game can tell: fresh statics, the same data folder.</summary>
    protected void Restart(string? fixture = null)
    {
        Host.Dispose();
        Host = NewHost(fixture);
    }

    private HeadlessHost NewHost(string? fixture = null)
    {
        var host = new HeadlessHost(ContentRoot(fixture ?? Fixture), DataDir, setup: GameSetup.WithGame);
        Analytics = new InMemoryAnalyticsSink();
        host.Runtime.GetSystem<AnalyticsService>().Sink = Analytics;
        return host;
    }

    /// <summary>Writes a save file by hand, as another version of the game or a broken disk might.</summary>
    protected void WriteSave(string text) => File.WriteAllText(SavePath, text);

    /// <summary>Reads the file without the store, strictly: it must be one whole record.</summary>
    protected static JsonGeneralData ReadStrict(string path)
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        return JsonSerializer.Deserialize<JsonGeneralData>(File.ReadAllText(path), options);
    }

    protected static JsonGeneralData Defaults() => default(JsonGeneralData).Init();

    protected int CountLog(string prefix)
    {
        int n = 0;
        foreach (var line in Host.LogLines)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
