using System.Diagnostics;
using System.Numerics;
using Edgewise.Desktop.Audio;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Loop;
using Edgewise.Desktop.Platform;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Content;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game;
using Edgewise.Game.Progress;
using Edgewise.Game.Replay;
using Raylib_cs;

namespace Edgewise.Desktop;

/// <summary>
/// The program a player starts: opens the window, runs the engine once per frame on real time, feeds it the
/// mouse and keys, draws it, and cleans up on close. Exit codes: 0 done, 1 a fault while playing, 2 bad command
/// line, 3 no display, 4 content error, 5 another program holds the data folder.
/// </summary>
public static partial class DesktopProgram
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const int TargetFps = 60;

    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitContent = 4;
    public const int ExitLocked = 5;

    public static int Run(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("edgewise: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return ExitOk;
        }
        // The scripted bench starts from a fresh record and never plays over a player's progress.
        if (options.BenchLevels != null && options.DataDir != null)
        {
            var given = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
            if (File.Exists(Path.Combine(given, SaveLoadInfo<JsonGeneralData>.fileName + ".json")))
            {
                Console.Error.WriteLine($"edgewise: --bench-levels starts from a fresh record, but \"{given}\" holds saved progress; give an empty --data-dir or none");
                return ExitUsage;
            }
        }
        // raylib's window library crashes the process when there is no display, so look first.
        var noDisplay = DisplayProbe.Problem(Environment.GetEnvironmentVariable);
        if (noDisplay != null)
        {
            Console.Error.WriteLine("edgewise: " + noDisplay);
            return ExitNoDisplay;
        }

        if (options.BenchLevels == null || options.DataDir != null)
            return RunIn(options, DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable));
        // No folder given: the bench's own, gone again afterwards.
        var temporary = Path.Combine(Path.GetTempPath(), "edgewise-bench-" + Guid.NewGuid().ToString("N"));
        try { return RunIn(options, temporary); }
        finally
        {
            try { Directory.Delete(temporary, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"edgewise: could not remove the bench's data folder \"{temporary}\": {e.Message}"); }
        }
    }

    private static int RunIn(DesktopOptions options, string dataDir)
    {
        var contentDir = ContentFolder.Resolve(options.ContentDir, new[] { AppContext.BaseDirectory, Environment.CurrentDirectory }, out var error);
        if (contentDir == null)
        {
            Console.Error.WriteLine("edgewise: " + error);
            return ExitContent;
        }
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"edgewise: cannot create the data folder \"{dataDir}\": {e.Message}");
            return ExitFailure;
        }

        // Taken before anything writes into the folder, so a second program leaves the first one's files alone.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"edgewise: another Edgewise is running on the data folder \"{dataDir}\"; close it first");
            return ExitLocked;
        }

        ReplayTape? replay = null;
        if (options.ReplayFile != null)
        {
            try { replay = ReplayTape.Load(options.ReplayFile); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("edgewise: --replay: " + OneLine(e.Message));
                return ExitUsage;
            }
        }

        using var fileLog = new FileLogSink(dataDir);
        // Opening the window is most of the launch and is the rasteriser's own work on this thread; setting the
        // game up (its runtime, services and content list) needs no window, so a worker does it meanwhile, and
        // reads where the input hook goes. raylib's messages from the opening are kept until the game's log exists.
        RaylibLog.Keep();
        // Once the window is open the worker stops building templates ahead, so the window's thread waits for no more than one.
        using var windowOpen = new CancellationTokenSource();
        var setUp = Task.Run(() => SetUp(options, contentDir, dataDir, fileLog, replay, folderLock, lockProblem, windowOpen.Token));
        Session.OpenWindow(options);
        windowOpen.Cancel();
        Started started;
        try { started = setUp.GetAwaiter().GetResult(); }
        catch
        {
            Session.CloseWindow();
            throw;
        }
        // Closed last, after the session's shutdown, so no event sent on the way out is refused.
        using var analytics = started.Analytics;
        if (started.ContentError != null)
        {
            Session.CloseWindow();
            Console.Error.WriteLine("edgewise: content error: " + OneLine(started.ContentError));
            return ExitContent;
        }
        // The worker's flow made the runtime current for itself only.
        EngineRuntime.MakeCurrent(started.Runtime);
        return started.Session!.Run();
    }

    /// <summary>What the launch's worker set up; a content error leaves the runtime unused.</summary>
    private sealed record Started(EngineRuntime Runtime, Platform.DesktopAnalytics Analytics, string? ContentError, Session? Session);

    private static Started SetUp(DesktopOptions options, string contentDir, string dataDir, FileLogSink fileLog, ReplayTape? replay,
        DataFolderLock folderLock, string? lockProblem, CancellationToken windowOpen)
    {
        var runtime = new EngineRuntime(new EngineOptions
        {
            ContentRoot = contentDir,
            DataPath = dataDir,
            DebugControls = options.Debug,
            Platform = "desktop",
            LogSinks = new ILogSink[] { new ConsoleLogSink(), fileLog },
            // A fixed time step is for repeatable runs; the same random draws make sparks and the like repeat too.
            // A replay repeats only from the seed it was recorded with, and a recording needs one to store.
            RandomSeed = replay?.Seed ?? (options.FixedDeltaTime != null || options.RecordFile != null ? 1 : null),
            // The desktop's own showcase components (the window tests' scene names them).
            ContentAssemblies = [typeof(DesktopProgram).Assembly],
        }.WithGame());
        // From here raylib's messages, from the window's opening and from this thread's sound output alike, go to
        // the game's log in the order raylib sends them.
        RaylibLog.RouteTo(runtime.Log);
        // Worker threads read the models and compile the game's code, so the first level's load finds both done
        // instead of doing them inside one frame.
        _ = runtime.Content.Assets.WarmModels();
        _ = CodeWarmup.Start([typeof(EngineRuntime).Assembly, typeof(GameSetup).Assembly, typeof(DesktopProgram).Assembly], CodeWarmup.Workers);
        if (!folderLock.Held)
            runtime.Log.Write(LogLevel.Warning, $"data folder \"{dataDir}\": cannot make {DataFolderLock.FileName} ({lockProblem}); running without the lock");
        // The publisher's services; level results go to analytics.jsonl in the data folder, one event a line,
        // once the SDK's start-up has enabled analytics.
        var analytics = Platform.DesktopSdk.Install(runtime, dataDir, Environment.GetEnvironmentVariable);
        try
        {
            try
            {
                _ = runtime.Content.Build.Count;
            }
            catch (ContentException e)
            {
                return new Started(runtime, analytics, e.Message, null);
            }
            var session = new Session(runtime, options, dataDir, fileLog) { Replay = replay };
            // The input hook's lookup, the sound output and the font need nothing of the runtime but its log (which
            // takes lines from any thread), so they run beside the templates built ahead, on a thread of their own
            // (the pool's threads are reading the models).
            var beside = Task.Factory.StartNew(session.PrepareBesideWindow, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            // Until the window is open, the content's templates are built once, detached, as the first level's load
            // would: that load then meets them, the assets they name and the code that binds them ready.
            try { session.TemplatesAhead = runtime.Content.BuildTemplatesAhead(windowOpen); }
            finally { beside.GetAwaiter().GetResult(); }
            return new Started(runtime, analytics, null, session);
        }
        catch
        {
            analytics.Dispose();
            throw;
        }
    }

    internal static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
}
