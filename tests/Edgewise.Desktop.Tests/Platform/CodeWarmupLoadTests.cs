using System.Globalization;
using System.Text;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game;
using Edgewise.Game.Progress;
using Edgewise.Game.Replay;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

/// <summary>
/// The window compiles the game's code on workers while the first level loads: that must leave the level as a
/// load without it makes it, the same objects in the same state, and the same run played on it.
/// </summary>
public sealed class CodeWarmupLoadTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private const int PlayFrames = 240;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "edgewise-warmup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public async Task A_level_loaded_while_the_code_compiles_is_the_level_loaded_without_it()
    {
        var during = Play(Path.Combine(_dataDir, "during"),
            () => CodeWarmup.Start([typeof(EngineRuntime).Assembly, typeof(GameSetup).Assembly, typeof(DesktopProgram).Assembly], CodeWarmup.Workers),
            out var warming, out bool compilingAtLoad);
        await warming!;
        var after = Play(Path.Combine(_dataDir, "after"), () => null, out _, out _);

        // The case this is about: the warm-up was still at work when the level was asked for.
        Assert.True(compilingAtLoad, "the warm-up was done before the level load began");
        // A run that went nowhere would match trivially.
        Assert.True(after.States[^1].Distance > after.States[0].Distance + 1f, "the knife did not run");
        Assert.Equal(after.Tree, during.Tree);
        Assert.Equal(after.States.Count, during.States.Count);
        for (int i = 0; i < after.States.Count; i++)
            Assert.True(after.States[i] == during.States[i], $"frame {i}: {after.States[i].FirstDifference(during.States[i])}");
    }

    private static (string Tree, List<ReplayState> States) Play(string dataDir, Func<Task?> launch, out Task? warming, out bool compilingAtLoad)
    {
        Directory.CreateDirectory(dataDir);
        using var host = new HeadlessHost(RepoContent(), dataDir, frameTime: Dt, setup: GameSetup.WithGame);
        var record = default(JsonGeneralData).Init();
        record.currentLevel = 1;
        SaveLoadManager.SaveGeneralData(record);
        // As the window does: the warm-up starts with the runtime, before the loader, which asks for the level.
        warming = launch();
        host.Start(0);
        compilingAtLoad = false;
        for (int i = 0; i < 10 && host.Scene.BuildIndex != 1; i++)
        {
            compilingAtLoad |= warming is { IsCompleted: false };
            host.Step();
        }
        Assert.Equal(1, host.Scene.BuildIndex);
        host.Step();
        var tree = Describe(host.Scene);

        var hold = host.ScreenCenterOf("Canvas/HoldControl");
        host.PointerDown(hold);
        var states = new List<ReplayState>(PlayFrames);
        for (int f = 0; f < PlayFrames; f++)
        {
            host.Step();
            states.Add(ReplayState.Capture(hold: true));
        }
        host.PointerUp(hold);
        return (tree, states);
    }

    /// <summary>Every object of the scene in order: path, active, position, and each component's type, whether enabled and whether awake and active.</summary>
    private static string Describe(Scene scene)
    {
        var text = new StringBuilder();
        for (int r = 0; r < scene.RootCount; r++) Describe(scene.GetRoot(r).Transform, text);
        return text.ToString();
    }

    private static void Describe(Transform t, StringBuilder text)
    {
        var o = t.SceneObject;
        var p = t.LocalPosition;
        text.Append(t.Path).Append(o.ActiveSelf ? " on " : " off ")
            .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(p.Z.ToString("R", CultureInfo.InvariantCulture)).Append(':');
        var components = new List<Component>();
        o.GetComponents(components);
        foreach (var c in components)
            text.Append(' ').Append(c.GetType().Name).Append(c.Enabled ? "+" : "-").Append(c.IsActiveAndEnabled ? "a" : "");
        text.Append('\n');
        for (int i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i), text);
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}
