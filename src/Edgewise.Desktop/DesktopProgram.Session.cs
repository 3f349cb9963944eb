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
using Edgewise.Game.Platform;
using Raylib_cs;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    /// <summary>One window's life: open, frames, close.</summary>
    private sealed partial class Session
    {
        private const int MinimisedPollMs = 50;
        private readonly EngineRuntime _runtime;
        private readonly DesktopOptions _options;
        private readonly string _dataDir;
        private readonly FileLogSink _fileLog;
        private readonly PointerFeed _pointer = new();
        private readonly AutoplayBot _bot = new();
        // The window soak (--soak N) plays by its own plans through the bot's finger.
        private readonly Soak? _soak;
        private readonly FocusWatch _focus = new();
        private readonly Func<SceneObject, Vector2?> _screenCentreOf;
        private SceneRenderer? _renderer;
        private readonly AudioDevice _audio = new();
        private string? _fontPath;
        private NativeInputHook.Targets _hookTargets;
        private DesktopSounds? _sounds;
        private DesktopHaptics? _haptics;
        private bool _drawnThisFrame;
        private StopSignals? _stop;
        private const int AllocWarmupFrames = 120;
        // For --bench: how long after launch the first picture was up, and the frame of each scene load.
        private double _firstFrameMs = -1;

        // The frame-rate grid (none with --no-vsync), and the GL entry points that finish a frame before it waits on it.
        private FramePacer? _pacer;
        private readonly GlQueue _gl = new();
        private readonly List<(string Scene, double Ms)> _loads = new(16);
        private Scene? _lastScene;
        private bool _scriptOverAtFirstFrame;

        public Session(EngineRuntime runtime, DesktopOptions options, string dataDir, FileLogSink fileLog)
        {
            _runtime = runtime;
            _options = options;
            _dataDir = dataDir;
            _fileLog = fileLog;
            _screenCentreOf = ScreenCentreOf;
            _soak = options.Soak > 0 ? new Soak(options.Soak, Console.Out) : null;
            if (_soak != null) runtime.Log.AddSink(_soak);
        }

        /// <summary>
        /// What the session's start needs and the window does not: where the input hook goes, the sound output and
        /// the font. Runs on the launch's worker while the window opens, before <see cref="Run"/>.
        /// </summary>
        /// <summary>Templates built ahead during the window's opening (for --bench).</summary>
        public int TemplatesAhead { get; set; }

        public void PrepareBesideWindow()
        {
            _hookTargets = NativeInputHook.Locate();
            _audio.Open(_runtime.Log);
            _fontPath = FontLocator.Find();
        }

        public int Run()
        {
            // The window was opened before the session, while the game was set up (OpenWindow), and raylib's
            // messages go to the game's log since the runtime was made (RaylibLog.RouteTo).
            LoadSettings();
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("edgewise: no display to open a window on: the window could not be opened");
                _audio.Dispose();
                return ExitNoDisplay;
            }
            using var signals = new StopSignals();
            _stop = signals;
            _runtime.Log.Write(LogLevel.Info, $"window open: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}");
            Raylib.SetExitKey(KeyboardKey.Null);
            SetUpWindow();
            // The window keeps its own frame rate (FramePacer): raylib's cap counts each frame from the last one's end, so its small overruns add up.
            Raylib.SetTargetFPS(0);
            _pacer = _options.Uncapped ? null : new FramePacer(TargetFps);
            var audio = _audio;
            var sounds = new DesktopSounds(audio, _runtime.Options.ContentRoot, _runtime.Log);
            _sounds = sounds;
            var soundService = _runtime.GetSystem<SoundService>();
            soundService.Device = sounds;
            // The haptics tick is the content's own "tick" where it has one, else the one made in code.
            var tick = sounds.Has(SoundService.Tick) ? null : audio.Load(".wav", TickSound.Wav());
            Action? click = sounds.Has(SoundService.Tick) ? () => soundService.Play(SoundService.Tick) : tick == null ? null : () => audio.Play(tick);
            soundService.PlayMusic(SoundService.Music);
            _haptics = new DesktopHaptics(
                click,
                static () => Raylib.IsGamepadAvailable(0),
                static () => Raylib.SetGamepadVibration(0, 0.35f, 0.35f, 0.06f));
            _runtime.GetSystem<HapticsService>().Device = _haptics;
            var fontPath = _fontPath;
            if (fontPath == null) _runtime.Log.Write(LogLevel.Warning, "text: no TrueType font found through fontconfig; using the built-in font");
            // EDGEWISE_PLAIN_DRAWING=1 turns the renderer's shortcuts off, for the window test that compares them.
            // EDGEWISE_BENCH_FINISH=1 has each timed pass wait for the rasteriser, so a pass's time includes its drawing.
            _renderer = new SceneRenderer(fontPath)
            {
                PlainDrawing = Environment.GetEnvironmentVariable("EDGEWISE_PLAIN_DRAWING") == "1",
                Profile = _options.Bench ? new RenderProfile { KeepFrames = true, Finish = Environment.GetEnvironmentVariable("EDGEWISE_BENCH_FINISH") == "1" } : null,
            };
            // Made now, so the first load of play does not make it inside the frame that asks for the load.
            _held = new HeldPicture(_renderer.Gpu.Thread);
            _runtime.Render = RenderFrame;
            // The progress record's vibration flag is the one that counts: the setting starts from it.
            _settings.Haptics = HapticsOn();
            ApplySettings();

            int code = ExitOk;
            try
            {
                _frame = FrameNow();
                _runtime.Display.SetSize(_frame.PictureWidth, _frame.PictureHeight);
                StartScript();
                // Loads the game asks for run behind the last picture shown, in stages (HoldLoad).
                // EDGEWISE_LOAD_IN_ONE_FRAME=1 loads at the asking frame's end instead, for the test that compares the two.
                _runtime.Scenes.HostTakesLoads = Environment.GetEnvironmentVariable("EDGEWISE_LOAD_IN_ONE_FRAME") != "1";
                long loadStart = Stopwatch.GetTimestamp();
                _lastScene = _runtime.Scenes.LoadNow(0);
                StartReplayOrRecording();
                _loads.Add((_lastScene.Name, Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds));
                code = Loop();
                if (_options.Bench && !Raylib.WindowShouldClose() && _stop!.Requested == null) MeasureFloor();
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine("edgewise: content error: " + OneLine(e.Message));
                code = ExitContent;
            }
            catch (Exception e)
            {
                // A fault of our own: the whole trace goes to the log, the player gets one line.
                // Progress is safe either way, since every store is atomic.
                _fileLog.Write(LogLevel.Error, "unexpected error: " + e);
                var details = _fileLog.Working ? $"details in {_fileLog.Path}" : "the log could not be written, so the details are lost";
                Console.Error.WriteLine($"edgewise: unexpected error: {OneLine(e.Message)} ({details})");
                code = ExitFailure;
            }
            finally
            {
                _pointer.Release(_runtime.Input);
                if (FinishReplayOrRecording() is { } replayCode && code == ExitOk) code = replayCode;
                StoreWindowOnExit();
                if (_options.Report) Console.WriteLine(ExitReport.Build(_runtime, _heldFrames, _renderer.MeshesOutOfView));
                try { _runtime.Shutdown(); }
                catch (Exception e) { Console.Error.WriteLine("edgewise: error while shutting down: " + OneLine(e.Message)); }
                _held?.Dispose();
                _labelPicturesAtEnd = _renderer.LabelPictureCount;
                _renderer.Dispose();
                _runtime.GetSystem<SoundService>().Device = null;
                sounds.Dispose();
                _sounds = null;
                audio.Dispose();
                Raylib.CloseWindow();
            }
            if (_options.Bench) PrintBench();
            PrintAllocTrace();
            if (_holdTrace != null)
                foreach (var line in _holdTrace) Console.Error.WriteLine("hold: " + line);
            return code;
        }

        private int Loop()
        {
            var clock = new FrameClock(_options.FixedDeltaTime);
            var soak = _soak;
            int frame = 0;
            long frameStart = Stopwatch.GetTimestamp();
            long allocStart = GC.GetAllocatedBytesForCurrentThread();
            while (!Raylib.WindowShouldClose() && !_runtime.QuitRequested && !_quitAsked)
            {
                if (_stop!.Requested is { } signal)
                {
                    _runtime.Log.Write(LogLevel.Info, signal + " received: closing");
                    break;
                }
                if (Raylib.IsWindowMinimized())
                {
                    // Nothing to show; look for events a few times a second until restored or closed.
                    Raylib.PollInputEvents();
                    Thread.Sleep(MinimisedPollMs);
                    clock.Restart();
                    continue;
                }
                // The frame's own work starts after the last frame's swap, which belongs to that frame's showing.
                long workStart = _lastShown != 0 ? _lastShown : frameStart;
                bool last = _options.Frames > 0 && frame == _options.Frames - 1;
                // The first frame of a scene loaded behind a held picture was fed its input before it opened.
                bool fed = _firstFrameFed;
                _firstFrameFed = false;
                if (!fed && _focus.Update(Raylib.IsWindowFocused()))
                {
                    // Losing focus pauses behind a visible card; coming back waits for the player's own input.
                    if (_focus.Paused) OpenMenu(fromFocusLoss: true);
                    _runtime.Log.Write(LogLevel.Info, _focus.Paused ? "window lost focus: paused" : "window has focus again: waiting in the pause menu");
                }
                if (!fed) FeedEvents();
                if (_restartClock)
                {
                    clock.Restart();
                    _restartClock = false;
                }
                bool snap = _snap;
                _snap = false;

                // The interface lays out for the picture as it is now (resized, fullscreen, letterboxed).
                _runtime.Display.SetSize(_frame.PictureWidth, _frame.PictureHeight);
                float dt = clock.Next();
                Raylib.BeginDrawing();
                _drawnThisFrame = false;
                _renderTicks = 0;
                _renderBytes = 0;
                _runtime.Step(dt);
                WatchClaim();
                _sounds?.Update();
                _haptics?.Flush();
                // A paused runtime does not step, but the window still shows the scene as it stands.
                if (!_drawnThisFrame) RenderFrame();
                if (snap) TakeScreenshot();
                if (last && _options.ScreenshotFile != null && !Screenshot.Save(_options.ScreenshotFile))
                    _runtime.Log.Write(LogLevel.Error, "could not write the screenshot " + _options.ScreenshotFile);
                CollectAfterLoad(workStart);
                bool hold = !last && HoldPictureForLoad();
                long workEnd = Stopwatch.GetTimestamp();
                long frameEnd = Present(out long shownAt);
                if (last && _runtime.Scenes.TakePendingLoad() is { } lastLoad)
                {
                    // The run ends here: a load asked for in its last frame still happens, as at any frame's end.
                    lastLoad.Build();
                    lastLoad.Wake();
                }
                var scene = ShownScene(hold);
                bool loaded = !ReferenceEquals(scene, _lastScene);
                bool scriptOver = false;
                if (loaded)
                {
                    // The frame that swapped the scene in carries the whole load.
                    if (_options.Bench && _loads.Count < _loads.Capacity)
                        _loads.Add((scene.Name, (frameEnd - frameStart) * 1000.0 / Stopwatch.Frequency));
                    _lastScene = scene;
                    scriptOver = SceneLoadedForScript();
                }
                else if (_framesSinceLoad == 0)
                {
                    // The second scene up is the first level, the loader's work done: native entry points bind now.
                    if (_scenesUp++ == 1) _bindings ??= NativeBindings.BindAhead();
                    if (_options.Bench && _firstFrames.Count < _firstFrames.Capacity)
                        _firstFrames.Add((scene.Name, (frameEnd - frameStart) * 1000.0 / Stopwatch.Frequency));
                    // A held load lasts from the frame that asked for it to the new scene's first frame on screen.
                    if (_loadAskedAt >= 0 && _options.Bench && _loads.Count < _loads.Capacity)
                        _loads.Add((scene.Name, (shownAt - _loadAskedAt) * 1000.0 / Stopwatch.Frequency));
                    _loadAskedAt = -1;
                    // A script that ended at a held load ends once the new scene's first frame is up and measured.
                    scriptOver = _scriptOverAtFirstFrame;
                }
                long allocEnd = GC.GetAllocatedBytesForCurrentThread();
                long loadStart = TakeLoadStartBytes();
                if (frame == AllocWarmupFrames) _renderer?.Profile?.Reset();
                if (frame > 0)
                {
                    // Steady play only: the first seconds warm caches; the frame that loads a scene and the scene's first
                    // frame, which starts its objects, make the level.
                    AddFrame((frameEnd - frameStart) * 1000.0 / Stopwatch.Frequency, (workEnd - workStart) * 1000.0 / Stopwatch.Frequency,
                        allocEnd - allocStart - loadStart, inPlay: frame >= AllocWarmupFrames && !loaded && _framesSinceLoad >= 1);
                    if (frame >= AllocWarmupFrames && !loaded && _framesSinceLoad >= 1) TraceAlloc(frame, scene.Name, allocEnd - allocStart - loadStart);
                }
                else if (_options.Bench) _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                if (_holdTrace != null && (frameEnd - frameStart) * 1000.0 / Stopwatch.Frequency > 20)
                    _holdTrace.Add(TraceLine.Slow(frame, _framesSinceLoad, loaded, hold, (workEnd - workStart) * 1000.0 / Stopwatch.Frequency, (frameEnd - frameStart) * 1000.0 / Stopwatch.Frequency));
                long askedAt = frameStart;
                frameStart = frameEnd;
                allocStart = allocEnd;
                _framesSinceLoad = loaded ? 0 : _framesSinceLoad + 1;
                frame++;
                if (hold)
                {
                    // One frame's time for the new scene's first frame, whatever the load takes.
                    float firstDelta = clock.Next();
                    if (!HoldLoad(clock, firstDelta, askedAt, ref frameStart)) break;
                    _scriptOverAtFirstFrame = SceneHeldIn();
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                if (soak != null)
                {
                    if (!_soakHeardLoad) soak.AfterFrame(_runtime, _renderer?.Gpu);
                    _soakHeardLoad = false;
                    if (soak.Finished) return soak.Judge() ? ExitOk : ExitFailure;
                }
                // A run that never leaves its first scene binds them once its first seconds are over.
                if (frame == AllocWarmupFrames / 2) _bindings ??= NativeBindings.BindAhead();
                if (last || scriptOver) break;
                if (_player is { Finished: true }) break;
            }
            return ExitOk;
        }

        private int _scenesUp;
        private Thread? _bindings;

        // When the last frame's swap was done (0 before the first).
        private long _lastShown;

        /// <summary>
        /// Shows the frame drawn at its time on the frame-rate grid: the rasteriser finishes it first, so the wait is
        /// for the grid and not for the drawing, then the swap shows it and the window's events are read, fresh for
        /// the next frame. Returns when the frame was let go, where one frame ends and the next begins (the swap's
        /// own time, which the window system spends copying the picture, goes to the next frame); <paramref
        /// name="shown"/> is when the swap was done.
        /// </summary>
        private long Present(out long shown)
        {
            long release = 0;
            if (_pacer != null)
            {
                _gl.Finish();
                release = _pacer.Wait();
            }
            Raylib.EndDrawing();
            shown = Stopwatch.GetTimestamp();
            _lastShown = shown;
            return _pacer != null ? release : shown;
        }

        private void RenderFrame()
        {
            _drawnThisFrame = true;
            long start = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int uploads = _renderer!.Gpu.FirstUploads;
            _renderer.Draw(_runtime, _frame);
            DrawOverlays();
            var profile = _renderer.Profile;
            profile?.Mark(RenderProfile.Section.Interface);
            // The first picture of a new scene uploads and lays out what it shows: part of the load.
            profile?.EndFrame(countBytes: _framesSinceLoad >= 1);
            if (_framesSinceLoad >= 1) _meshesUploadedInPlay += _renderer.Gpu.FirstUploads - uploads;
            _renderTicks += Stopwatch.GetTimestamp() - start;
            _renderBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        private Vector2? ScreenCentreOf(SceneObject tagged) => _renderer == null ? null : ScreenPoints.LaidOutCenterOf(tagged);
    }
}
