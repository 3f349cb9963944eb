using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Edgewise.Desktop.Loop;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Scenes;
using Raylib_cs;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    private sealed partial class Session
    {
        /// <summary>GL uploads for the new scene within one held frame, in ms; the rest of the frame presents.</summary>
        private const double HoldUploadBudgetMs = 12;

        /// <summary>A held frame waits for the worker's stage this long after it began, to hand over within the frame.</summary>
        private const double HoldWaitMs = 11;

        /// <summary>A held frame begins another step of the new scene's preparing only this soon after it began.</summary>
        private const double HoldStepsMs = 11;

        /// <summary>Uploads in a held frame that began its uploads late still get this long.</summary>
        private const double HoldMinUploadMs = 2;

        /// <summary>
        /// A load whose last step ends this soon in a held frame has the new scene's first frame drawn in that frame:
        /// the frame's own work (about a frame of play) still fits before it is shown.
        /// </summary>
        private const double HoldMergeMs = 10;

        private HeldPicture? _held;

        // The garbage of each held load is collected in a quiet frame soon after it, not inside the next load.
        private readonly LoadCollector _collector = new();

        /// <summary>Before a frame is shown: the collection after a load, when its frame has come (never in a frame that asks for a load).</summary>
        private void CollectAfterLoad(long workStart)
        {
            if (!_collector.Due || _runtime.Scenes.HasPendingLoad) return;
            long before = Stopwatch.GetTimestamp();
            if (_collector.Frame((before - workStart) * 1000.0 / Stopwatch.Frequency))
                _holdTrace?.Add(TraceLine.Collected(_loads.Count, (before - workStart) * 1000.0 / Stopwatch.Frequency, Stopwatch.GetElapsedTime(before).TotalMilliseconds));
        }

        // EDGEWISE_HOLD_TRACE=1: each held frame's stage and times, printed at the end, to see where a load's frames go.
        private readonly List<TraceLine>? _holdTrace = Tracing ? new(4096) : null;

        /// <summary>
        /// A line of the trace. A held frame's is text at once (a load allocates anyway); a frame of play's keeps
        /// its numbers and becomes text when the trace is printed, so that a traced run's play allocates nothing,
        /// as an untraced one's: a string made in play would count in the allocation figures, and a collection
        /// running in the background then counts the rest of the thread's allocation block against a later frame.
        /// </summary>
        private readonly struct TraceLine
        {
            private readonly string? _text;
            private readonly bool _collected, _loaded, _hold;
            private readonly int _number, _sinceLoad;
            private readonly double _first, _second;

            private TraceLine(string? text, bool collected, int number, int sinceLoad, bool loaded, bool hold, double first, double second)
            {
                _text = text;
                _collected = collected;
                _number = number;
                _sinceLoad = sinceLoad;
                _loaded = loaded;
                _hold = hold;
                _first = first;
                _second = second;
            }

            public static implicit operator TraceLine(string text) => new(text, false, 0, 0, false, false, 0, 0);

            /// <summary>A frame of play over its budget: its work and its time on screen, in ms.</summary>
            public static TraceLine Slow(int frame, int sinceLoad, bool loaded, bool hold, double workMs, double shownMs) =>
                new(null, false, frame, sinceLoad, loaded, hold, workMs, shownMs);

            /// <summary>The collection after load <paramref name="load"/>: how far into the frame's work it began and what it took, in ms.</summary>
            public static TraceLine Collected(int load, double intoMs, double tookMs) => new(null, true, load, 0, false, false, intoMs, tookMs);

            public override string ToString() =>
                _text ?? (_collected
                    ? $"collected after load {_number}: {_first:F1} ms into the frame's work, took {_second:F1} ms"
                    : $"frame {_number} ({_sinceLoad} since load, loaded {_loaded}, hold {_hold}): work {_first:F1} shown {_second:F1}");
        }

        private static bool Tracing => Environment.GetEnvironmentVariable("EDGEWISE_HOLD_TRACE") == "1";

        // For --bench: frames shown while loads were held, the longest of them, and when the load being held was asked for.
        private int _heldFrames;
        private double _heldMaxMs;
        private long _loadAskedAt = -1;
        // Numbered as the load.K lines are: the held load K is load K.
        private readonly List<(int Load, string Scene, int Frames, double MaxMs)> _holds = new(16);

        /// <summary>
        /// A load the game asked for in this frame: takes it, starts building and waking the new scene on a worker,
        /// and keeps the frame's picture, to go on showing while the load runs. Call after the frame is drawn and
        /// before it is shown; from then until <see cref="HoldLoad"/> the frame reads nothing of the runtime but
        /// <see cref="ShownScene"/>. True when a load is to be held.
        /// </summary>
        private bool HoldPictureForLoad()
        {
            if (!_runtime.Scenes.HasPendingLoad) return false;
            // The asking frame is drawn and what is left of it reads only which scene it showed (kept here): the
            // new scene is built and woken on a worker from now, while the picture is kept and shown.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // Which pictures are up already, read while the runtime is still the window's (the first load only).
            if (!_readingAhead && WarmUpMode != WarmUpOff) _aheadSkip ??= _renderer!.PicturesOnGpu(_runtime);
            _heldFrom = _runtime.Scenes.ActiveScene;
            _heldLoad = _runtime.Scenes.TakePendingLoad()!;
            _buildBegan = Stopwatch.GetTimestamp();
            _heldWork = BuildAndWake(_heldLoad);
            _loadStartBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            try
            {
                _held ??= new HeldPicture(_renderer!.Gpu.Thread);
                _held.Capture();
            }
            catch
            {
                WaitQuietly(_heldWork);
                throw;
            }
            return true;
        }

        // Its own method: the closure is made only when there is a load, not in every frame that asks whether there is one.
        private Task BuildAndWake(StagedLoad load) => OnWorker(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            load.Build();
            long t1 = Stopwatch.GetTimestamp();
            load.Wake();
            _buildDone = t1;
            _stageTimes = (t1 - t0, Stopwatch.GetTimestamp() - t1, 0);
        });

        // What starting the held load allocated in the asking frame: the load's, not the frame's play.
        private long _loadStartBytes;

        /// <summary>The bytes the asking frame spent starting its load (none in other frames), counted once.</summary>
        private long TakeLoadStartBytes()
        {
            long bytes = _loadStartBytes;
            _loadStartBytes = 0;
            return bytes;
        }

        // The load the asking frame took, its build and wake (running since the picture was kept), and the scene it left.
        private StagedLoad? _heldLoad;
        private Task? _heldWork;
        private Scene? _heldFrom;

        private long _buildBegan;

        /// <summary>The scene the frame showed: for a frame that asked for a held load, the one it replaces, which may already be gone.</summary>
        private Scene ShownScene(bool held) => held ? _heldFrom! : _runtime.Scenes.ActiveScene;

        /// <summary>
        /// Runs the load the asking frame took behind the held picture: the window goes on presenting it at its rate
        /// and pumping its events while the worker builds the scene and wakes it (begun as the picture was kept),
        /// then (its input fed) opens its first frame (the window's thread leaves the runtime alone meanwhile), then
        /// the new scene's meshes and pictures go up a slice a frame. No simulated time passes: the new scene's first frame gets <paramref name="firstDelta"/>, one
        /// frame's time, and the clock forgets the held time. False when the window is to close (the worker is
        /// waited for first, so nothing is left half done).
        /// </summary>
        private bool HoldLoad(FrameClock clock, float firstDelta, long askedAt, ref long frameStart)
        {
            var load = _heldLoad!;
            var work = _heldWork!;
            _heldLoad = null;
            _heldWork = null;
            _heldFrom = null;
            _loadAskedAt = askedAt;
            long holdBegan = frameStart;
            int collections = GC.CollectionCount(0), fullCollections = GC.CollectionCount(2);
            var paused = GC.GetTotalPauseDuration();
            bool started = false, preloading = false, uploaded = false, ready = false, open = true;
            int rehearsal = 0;
            int frames = 0;
            double maxMs = 0;
            long budget = Ticks(HoldUploadBudgetMs);
            long waitFor = Ticks(HoldWaitMs);
            long stepsFor = Ticks(HoldStepsMs);
            long minUpload = Ticks(HoldMinUploadMs);
            long mergeBefore = Ticks(HoldMergeMs);
            if (!_readingAhead && _aheadSkip != null)
            {
                // The first held load: the content's pictures are read from now, with the first picture up.
                _renderer!.ReadPicturesAhead(_runtime.Options.ContentRoot, _aheadSkip);
                _readingAhead = true;
                _aheadSkip = null;
            }
            try
            {
                while (!ready)
                {
                    if (open && (Raylib.WindowShouldClose() || _stop!.Requested != null)) open = false;
                    if (!open)
                    {
                        // Closing mid-load: the stage in hand finishes (it is short and owns the runtime), then the window closes.
                        WaitQuietly(work);
                        break;
                    }
                    _stage?.Clear();
                    _stageFrom = frameStart;
                    long workStart = _lastShown != 0 ? _lastShown : frameStart;
                    // A stage that ends early in the frame hands over to the next in the same frame.
                    long deadline = frameStart + waitFor;
                    Raylib.BeginDrawing();
                    // While the worker builds, the window's thread warms the rasteriser up, a few kinds of draw a frame,
                    if (!started) WarmWhileWaiting(work, frameStart);
                    // and uploads pictures read ahead.
                    if (!started) UploadAheadWhileWaiting(work, deadline);
                    if (!started && WaitUntil(work, deadline))
                    {
                        if (work.IsFaulted) ExceptionDispatchInfo.Throw(work.Exception!.InnerException!);
                        // The soak hears of the swap where it would after a load at the frame's end: before the
                        // new scene's first input. It may be done there.
                        if (_soak != null)
                        {
                            _soak.AfterFrame(_runtime, _renderer?.Gpu);
                            _soakHeardLoad = true;
                            if (_soak.Finished) break;
                        }
                        // The new scene's first frame takes its input now, as any frame does before it opens, and
                        // then opens on the worker (its start pass); the loop's next frame finishes it.
                        FeedEvents();
                        _firstFrameFed = true;
                        _runtime.Display.SetSize(_frame.PictureWidth, _frame.PictureHeight);
                        // Paused by that input (the pause key mid-load): the scene starts when play resumes, as ever.
                        if (_runtime.Paused) break;
                        // The pictures the built scene names are read on workers and go up while the start pass runs:
                        // they are listed now, while no stage is running.
                        _renderer!.BeginPreload(_runtime);
                        preloading = true;
                        work = OnWorker(() =>
                        {
                            long t0 = Stopwatch.GetTimestamp();
                            load.Start(firstDelta);
                            _stageTimes.Start = Stopwatch.GetTimestamp() - t0;
                        });
                        started = true;
                        Mark("start ");
                    }
                    if (started && !work.IsCompleted)
                    {
                        // The start pass owns the scene: only the listed pictures go up meanwhile.
                        _renderer!.PreloadPictures(Math.Min(budget, deadline - Stopwatch.GetTimestamp()));
                        Mark("pictures ");
                        // Time left while the start pass runs goes on warming the rasteriser up.
                        WarmWhileWaiting(work, frameStart);
                        if (WaitUntil(work, deadline)) Mark("started ");
                    }
                    if (started && work.IsCompleted)
                    {
                        if (work.IsFaulted) ExceptionDispatchInfo.Throw(work.Exception!.InnerException!);
                        // Steps share a frame while it has time left. Each waits for the rasteriser, so what it
                        // costs shows here and not only when the frame is shown.
                        while (true)
                        {
                            if (!uploaded)
                            {
                                // Uploads take what is left of the frame's share, but always go on a little.
                                uploaded = _renderer!.Preload(_runtime, Math.Max(minUpload, frameStart + budget - Stopwatch.GetTimestamp()));
                                Mark("upload ");
                                if (!uploaded) break;
                            }
                            else
                            {
                                Mark(RehearsalOrder[rehearsal]);
                                ready = Rehearse(ref rehearsal);
                                _renderer!.FinishQueued();
                            }
                            if (ready || Stopwatch.GetTimestamp() - frameStart > stepsFor) break;
                        }
                    }
                    // Ready early in the frame: the new scene's first frame is drawn in this one, over what was
                    // drawn unseen, instead of one more held picture.
                    if (ready && Stopwatch.GetTimestamp() - frameStart < mergeBefore)
                    {
                        Mark("first frame follows ");
                        _holdTrace?.Add($"load {_loads.Count} frame {frames + 1}: {_stage} (not shown)");
                        break;
                    }
                    // Whatever was drawn for the new scene stays behind the held picture.
                    _held!.Draw();
                    long workEnd = Stopwatch.GetTimestamp();
                    long frameEnd = Present(out _);
                    _sounds?.Update();
                    double ms = (frameEnd - frameStart) * 1000.0 / Stopwatch.Frequency;
                    _heldFrames++;
                    frames++;
                    if (ms > maxMs) maxMs = ms;
                    if (ms > _heldMaxMs) _heldMaxMs = ms;
                    if (_options.Bench)
                    {
                        _renderTicks = 0;
                        _renderBytes = 0;
                        AddFrame(ms, (workEnd - workStart) * 1000.0 / Stopwatch.Frequency, 0, inPlay: false);
                    }
                    _holdTrace?.Add($"load {_loads.Count} frame {frames}: {_stage} work {(workEnd - workStart) * 1000.0 / Stopwatch.Frequency:F1} shown {ms:F1}");
                    frameStart = frameEnd;
                }
            }
            finally
            {
                // A fault or a close mid-load leaves no reader running under a closing window.
                if (!work.IsCompleted) WaitQuietly(work);
                if (preloading || started) _renderer!.EndPreload();
            }
            if (work.IsFaulted) ExceptionDispatchInfo.Throw(work.Exception!.InnerException!);
            _holdTrace?.Add($"load {_loads.Count}: build began {(holdBegan - _buildBegan) * 1000.0 / Stopwatch.Frequency:F1} ms before the first held frame, the wake {(holdBegan - _buildDone) * 1000.0 / Stopwatch.Frequency:F1} ms before it; build {_stageTimes.Build * 1000.0 / Stopwatch.Frequency:F1} wake {_stageTimes.Wake * 1000.0 / Stopwatch.Frequency:F1} start {_stageTimes.Start * 1000.0 / Stopwatch.Frequency:F1} ms on the worker; {GC.CollectionCount(0) - collections} collections ({GC.CollectionCount(2) - fullCollections} full), paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms");
            if (_holds.Count < _holds.Capacity) _holds.Add((_loads.Count, _runtime.Scenes.ActiveScene.Name, frames, maxMs));
            if (open) _collector.LoadShown();
            clock.Restart();
            return open;
        }

        // Set once the content's pictures are being read ahead; what was on the GPU when the first load was asked for.
        private bool _readingAhead;
        private HashSet<string>? _aheadSkip;

        /// <summary>A picture upload takes up to about this long: none begins later than this before the frame's wait ends.</summary>
        private const double AheadUploadMs = 1.5;

        private void UploadAheadWhileWaiting(Task work, long deadline)
        {
            long last = deadline - Ticks(AheadUploadMs);
            int n = 0;
            while (!work.IsCompleted && Stopwatch.GetTimestamp() < last && _renderer!.UploadAhead()) n++;
            if (_stage != null) Mark($"ahead {n} of {_renderer!.PicturesKeptAhead} ");
        }

        private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

        /// <summary>Waits for <paramref name="work"/> until <paramref name="deadline"/> (stopwatch ticks) at most; true when it is done.</summary>
        private static bool WaitUntil(Task work, long deadline)
        {
            if (work.IsCompleted) return true;
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return false;
            try { return work.Wait(TimeSpan.FromTicks(Math.Max(1, left * TimeSpan.TicksPerSecond / Stopwatch.Frequency))); }
            catch (AggregateException) { return true; }
        }

        // The trace's note of what a held frame did (EDGEWISE_HOLD_TRACE=1 only).
        private readonly System.Text.StringBuilder? _stage = Tracing ? new(256) : null;
        private long _stageFrom;
        // The worker's stages of the load in hand, in stopwatch ticks, for the trace.
        private (long Build, long Wake, long Start) _stageTimes;
        // When the build was done and the wake began, for the trace.
        private long _buildDone;

        private void Mark(string what)
        {
            if (_stage == null) return;
            _stage.Append(what).Append('@').Append(Stopwatch.GetElapsedTime(_stageFrom).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        }

        private void Mark(RehearsalPart part)
        {
            if (_stage != null) Mark(part.ToString() + " ");
        }

        // One part of the new scene drawn unseen in each held frame, so no one frame carries all its first-draw work.
        private static readonly RehearsalPart[] RehearsalOrder =
            // The labels' pictures before the effects, which would otherwise make each of them in the middle of the world pass.
            // The skinned buffers a step ahead of their draw: the run's first skinning and upload alone cost a frame's share.
            [RehearsalPart.Opaque, RehearsalPart.SkinnedBuffers, RehearsalPart.Skinned, RehearsalPart.Labels, RehearsalPart.Interface | RehearsalPart.Effects];

        /// <summary>
        /// Draws part <paramref name="step"/> of the new scene as it stands, unseen, behind the held picture: what
        /// only a first draw makes (batches, skinned buffers, label and text pictures, the rasteriser's own
        /// first-use work) is done in held frames instead of in the scene's first frame on screen. True after the last.
        /// </summary>
        private bool Rehearse(ref int step)
        {
            var part = RehearsalOrder[step];
            // The labels' pictures a few a frame: each one is a switch of render target the rasteriser must finish.
            if (part == RehearsalPart.Labels)
            {
                if (!_renderer!.RehearseLabels(_runtime, LabelsPerHeldFrame)) return false;
            }
            else _renderer!.Rehearse(_runtime, _frame, part);
            return ++step == RehearsalOrder.Length;
        }

        private const int LabelsPerHeldFrame = 20;

        /// <summary>A held frame begins another kind of draw of the rasteriser's warm-up only this soon after it began (its work begins after the last frame's swap, a few ms in) (each may take several ms at its first use).</summary>
        private const double HoldWarmMs = 8;

        // EDGEWISE_HOLD_WARM=off: no warm-up and no pictures read ahead; =all: the whole warm-up and every picture
        // read ahead go up in the first held frame, whatever the worker does (for the window test comparing the two).
        private const string WarmUpOff = "off", WarmUpAll = "all";
        private static readonly string? WarmUpMode = Environment.GetEnvironmentVariable("EDGEWISE_HOLD_WARM");

        // Steps of the rasteriser's warm-up done: once a run, the first load's.
        private int _warmed;

        private void WarmWhileWaiting(Task work, long frameStart)
        {
            ref int warm = ref _warmed;
            if (WarmUpMode == WarmUpOff) return;
            if (WarmUpMode == WarmUpAll)
            {
                while (warm < SceneRenderer.WarmSteps) _renderer!.WarmUp(_frame, warm++);
                _renderer!.UploadAllAhead();
                return;
            }
            long until = frameStart + Ticks(HoldWarmMs);
            while (warm < SceneRenderer.WarmSteps && !work.IsCompleted && Stopwatch.GetTimestamp() < until)
            {
                _renderer!.WarmUp(_frame, warm++);
                if (_stage != null) Mark("warm " + (warm - 1) + " ");
            }
        }

        // The window's thread shows the held picture meanwhile and leaves the runtime alone until the stage is done.
        private static Task OnWorker(Action stage) =>
            Task.Factory.StartNew(stage, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // Set when the hold fed the new scene's first frame its input: the loop does not feed that frame again.
        private bool _firstFrameFed;

        // Set when the hold told the soak of the asking frame's end (with the new scene in): the loop does not again.
        private bool _soakHeardLoad;

        // Its fault, if any, is thrown by the caller once it is done.
        private static void WaitQuietly(Task work)
        {
            try { work.Wait(); }
            catch (AggregateException) { }
        }

        /// <summary>A scene swapped in behind a held picture: its frames from here on belong to it.</summary>
        private bool SceneHeldIn()
        {
            _lastScene = _runtime.Scenes.ActiveScene;
            _framesSinceLoad = 0;
            return SceneLoadedForScript();
        }
    }
}
