/*
 * Runs the game's real content in a headless host so that tutorial tests can play the shop by
 * pointer and simulated time. The constructor makes a data folder and a host on it; LoadLevel2
 * stores the level in the saved record and starts the scene, after which Buy and MergeTheTwoKnives
 * act on it. Restart swaps the host but keeps the folder, so a test can check what survived, and
 * Dispose removes both.
 */
using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Tutorial;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Tests.Tutorial;

/// <summary>The game's own second level, loaded straight from its build index on a data folder that outlives the host.</summary>
public abstract class TutorialTestBase : IDisposable
{
    protected TutorialTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "edgewise-tutorial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = NewHost();
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }

    /// <summary>
    /// Looked up anew at each access, so after Restart it resolves in the new host and does not
    /// hold on to an object of the disposed one.
    /// </summary>
    protected Level2TutorialController Tour => Host.Get<Level2TutorialController>("Canvas/Tutorial");
    protected Inventory Inventory => Host.Get<Inventory>("Canvas/Shop/Inventory");
    protected MessageShower Banner => Host.Get<MessageShower>("Hints");
    protected string BannerText => Host.Get<Text>("Canvas/Banner/Text").Value;
    protected bool Shown(string path) => Host.Find(path).ActiveSelf;

    protected static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    protected void Restart()
    {
        Host.Dispose();
        Host = NewHost();
    }

    /// <summary>Loads level 2 (the tutorial wakes and resets the record) and lets the shop open by itself.</summary>
    protected void LoadLevel2(float seconds = 1f)
    {
        var record = SaveLoadManager.data;
        record.currentLevel = 2;
        SaveLoadManager.SaveGeneralData(record);
        Host.Start(2);
        Host.StepSeconds(seconds);
    }

    protected void Buy()
    {
        Host.TapOn("Canvas/Shop/Inventory/Buy");
        Host.StepSeconds(0.5f); // the icon flies into its cell
    }

    protected void MergeTheTwoKnives()
    {
        var knives = Inventory.GetKnives();
        // Both centres are read before the press, because the drag moves the first knife; with
        // fewer than two knives the indexing throws.
        var from = ScreenPoints.ScreenCenterOf(knives[0].SceneObject);
        var to = ScreenPoints.ScreenCenterOf(knives[1].SceneObject);
        Host.PointerDown(from);
        Host.Step();
        // Six even moves with a frame after each; at i = 6 the fraction is 1, so the pointer is on
        // the target before the release.
        for (int i = 1; i <= 6; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / 6f));
            Host.Step();
        }
        Host.PointerUp(to);
        Host.StepSeconds(0.5f);
    }

    protected static JsonGeneralData Stored(string dataDir)
    {
        var text = File.ReadAllText(Path.Combine(dataDir, "Saved Progress Data.json"));
        // System.Text.Json skips fields unless told to include them.
        return System.Text.Json.JsonSerializer.Deserialize<JsonGeneralData>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
    }

    private HeadlessHost NewHost() => new(RepoContent(), DataDir, setup: GameSetup.WithGame);

    public void Dispose()
    {
        Host.Dispose();
        // The host goes first so that files it may hold are released; an IOException here leaves
        // the folder behind without failing the test.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
