using System.Diagnostics;
using System.Globalization;
using Edgewise.Desktop.Loop;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Hosting;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Raylib_cs;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    private sealed partial class Session
    {
        /// <summary>Frames of the gradient-only window that give <c>frame.floor_ms</c>.</summary>
        private const int FloorFrames = 120;

        private const int LevelSamples = 30_000;

        // Each frame's figures, for the whole run and (scripted bench) for the listed level it belongs to.
        private sealed class Figures
        {
            public readonly FrameStats Frame, Work, Sim, Render;
            public long AllocBytes, AllocFrames, RenderBytes, AllocatingFrames;

            public Figures(int capacity)
            {
                Frame = new FrameStats(capacity);
                Work = new FrameStats(capacity);
                Sim = new FrameStats(capacity);
                Render = new FrameStats(capacity);
            }

            public void Add(double frameMs, double workMs, double renderMs)
            {
                Frame.Add(frameMs);
                Work.Add(workMs);
                Render.Add(renderMs);
                Sim.Add(Math.Max(0, workMs - renderMs));
            }
        }

        private readonly Figures _all = new(100_000);
        private BenchScript? _script;
        private Figures[] _perLevel = [];
        private int _segment;
        private RewardController? _claimCounted;
        private long _renderTicks;
        private long _renderBytes;
        // Meshes first put on the GPU in a frame of play rather than with their scene (each one a stall).
        private int _meshesUploadedInPlay;
        private readonly FrameStats _floor = new(FloorFrames);
        private int _labelPicturesAtEnd;

        // Frames since the last scene load: 0 in the frame after it, the new scene's first, which starts its objects.
        private int _framesSinceLoad;
        private readonly List<(string Scene, double Ms)> _firstFrames = new(16);

        /// <summary>For the scripted bench: the record starts at the first listed level, before the loader reads it.</summary>
        private void StartScript()
        {
            if (_options.BenchLevels == null) return;
            _script = new BenchScript(_options.BenchLevels);
            _perLevel = new Figures[_script.Count];
            for (int i = 0; i < _perLevel.Length; i++) _perLevel[i] = new Figures(LevelSamples);
            // Its claims send the game to the listed levels; their load lines are made now, not at the claims.
            EngineRuntime.MakeCurrent(_runtime);
            for (int i = 0; i < _script.Count; i++) LevelManager.PrepareLoad(_script.Level(i));
            StoreLevel(_script.Level(0));
        }

        private void StoreLevel(int level)
        {
            EngineRuntime.MakeCurrent(_runtime);
            // The record in memory as it stands (no copy of its inventory, at a claim in play): the store copies it in place.
            var record = SaveLoadManager.Current;
            record.currentLevel = level;
            SaveLoadManager.SaveGeneralData(record);
        }

        /// <summary>After a frame's step: a claim of the result screen counts an attempt and may point the record on.</summary>
        private void WatchClaim()
        {
            if (_script == null || RewardController.instance is not { isClamed: true } reward || ReferenceEquals(reward, _claimCounted)) return;
            _claimCounted = reward;
            int store = _script.Claimed(won: !reward.isLose);
            if (store > 0) StoreLevel(store);
        }

        /// <summary>A new scene is in: its frames belong to the level the script is on. True when the script is over.</summary>
        private bool SceneLoadedForScript()
        {
            if (_script == null) return false;
            if (_script.Done) return true;
            _segment = _script.Current;
            return false;
        }

        private void AddFrame(double frameMs, double workMs, long allocBytes, bool inPlay)
        {
            double renderMs = _renderTicks * 1000.0 / Stopwatch.Frequency;
            _all.Add(frameMs, workMs, renderMs);
            var level = _script == null ? null : _perLevel[_segment];
            level?.Add(frameMs, workMs, renderMs);
            if (!inPlay) return;
            _all.AllocBytes += allocBytes;
            _all.AllocFrames++;
            if (allocBytes > 0) _all.AllocatingFrames++;
            _all.RenderBytes += _renderBytes;
            if (level == null) return;
            level.AllocBytes += allocBytes;
            level.AllocFrames++;
            if (allocBytes > 0) level.AllocatingFrames++;
            level.RenderBytes += _renderBytes;
        }

        /// <summary>
        /// The rasteriser's floor: the same window, at the same frame cap, only clearing and painting one
        /// full-screen gradient per frame, timed from one frame's end to the next like the game's frames.
        /// </summary>
        private void MeasureFloor()
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var top = new Color(70, 130, 200, 255);
            var bottom = new Color(240, 200, 160, 255);
            long frameStart = Stopwatch.GetTimestamp();
            for (int i = 0; i <= FloorFrames && !Raylib.WindowShouldClose() && _stop!.Requested == null; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(bottom);
                Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
                long frameEnd = Present(out _);
                // The first one follows the game's last frame and the shutdown of nothing; it is not a floor frame.
                if (i > 0) _floor.Add((frameEnd - frameStart) * 1000.0 / Stopwatch.Frequency);
                frameStart = frameEnd;
            }
        }

        private void PrintBench()
        {
            PrintFigures("", _all, _all.Frame.Count);
            Console.WriteLine($"frame.first_after_launch_ms: {FrameStats.Ms(_firstFrameMs)}");
            for (int i = 0; i < _loads.Count; i++)
                Console.WriteLine($"load.{i}.{_loads[i].Scene}_ms: {FrameStats.Ms(_loads[i].Ms)}");
            for (int i = 0; i < _firstFrames.Count; i++)
                Console.WriteLine($"first_frame.{i}.{_firstFrames[i].Scene}_ms: {FrameStats.Ms(_firstFrames[i].Ms)}");
            // Frames the window showed behind a held picture while a scene loaded (counted in frame.* too).
            Console.WriteLine($"held.frames: {_heldFrames.ToString(CultureInfo.InvariantCulture)}");
            Console.WriteLine($"held.max_ms: {FrameStats.Ms(_heldMaxMs)}");
            // What the first load's held frames did ahead of its scene: kinds of draw warmed, pictures read ahead and taken.
            Console.WriteLine($"held.warm_steps: {(_renderer?.WarmStepsDone ?? 0).ToString(CultureInfo.InvariantCulture)}");
            Console.WriteLine($"held.pictures_ahead: {(_renderer?.PicturesTakenAhead ?? 0).ToString(CultureInfo.InvariantCulture)}");
            Console.WriteLine($"launch.templates_ahead: {TemplatesAhead.ToString(CultureInfo.InvariantCulture)}");
            for (int i = 0; i < _holds.Count; i++)
            {
                var h = _holds[i];
                Console.WriteLine($"held.{h.Load}.{h.Scene}_frames: {h.Frames.ToString(CultureInfo.InvariantCulture)}");
                Console.WriteLine($"held.{h.Load}.{h.Scene}_max_ms: {FrameStats.Ms(h.MaxMs)}");
            }
            if (_renderer?.Profile is { } profile)
            {
                // The render's passes, after the first frames; their time is what this thread spends queueing them.
                for (int i = 0; i < (int)RenderProfile.Section.Count; i++)
                {
                    var section = (RenderProfile.Section)i;
                    string name = "render." + RenderProfile.NameOf(section);
                    Console.WriteLine($"{name}_mean_ms: {FrameStats.Ms(profile.SectionMs(section))}");
                    Console.WriteLine($"{name}_p99_ms: {FrameStats.Ms(profile.SectionMs(section, 99))}");
                    Console.WriteLine($"{name}_bytes_per_frame: {profile.SectionBytes(section).ToString("F1", CultureInfo.InvariantCulture)}");
                }
            }
            if (_renderer != null) Console.WriteLine($"render.pictures_loaded_in_play: {_renderer.PicturesLoadedInPlay.ToString(CultureInfo.InvariantCulture)}");
            Console.WriteLine($"render.meshes_uploaded_in_play: {_meshesUploadedInPlay.ToString(CultureInfo.InvariantCulture)}");
            // Label pictures on the GPU at the end: labels that show the same share one.
            Console.WriteLine($"render.label_pictures: {_labelPicturesAtEnd.ToString(CultureInfo.InvariantCulture)}");
            double floor = _floor.Percentile(50);
            Console.WriteLine($"frame.floor_ms: {FrameStats.Ms(floor)}");
            Console.WriteLine($"frame.floor_p99_ms: {FrameStats.Ms(_floor.Percentile(99))}");
            if (floor > 0)
            {
                Console.WriteLine($"frame.p50_to_floor: {Ratio(_all.Frame.Percentile(50) / floor)}");
                Console.WriteLine($"frame.p99_to_floor: {Ratio(_all.Frame.Percentile(99) / floor)}");
            }
            if (_script == null) return;
            for (int i = 0; i < _script.Count; i++)
            {
                string prefix = $"level.{_script.Level(i).ToString(CultureInfo.InvariantCulture)}.";
                Console.WriteLine($"{prefix}attempts: {_script.Attempts(i)}");
                Console.WriteLine($"{prefix}won: {(_script.Won(i) ? 1 : 0)}");
                PrintFigures(prefix, _perLevel[i], _perLevel[i].Frame.Count);
            }
        }

        private static void PrintFigures(string prefix, Figures f, int count)
        {
            Console.WriteLine($"{prefix}frame.count: {count}");
            Console.WriteLine($"{prefix}frame.p50_ms: {FrameStats.Ms(f.Frame.Percentile(50))}");
            Console.WriteLine($"{prefix}frame.p99_ms: {FrameStats.Ms(f.Frame.Percentile(99))}");
            Console.WriteLine($"{prefix}frame.mean_ms: {FrameStats.Ms(f.Frame.Mean())}");
            Console.WriteLine($"{prefix}frame.max_ms: {FrameStats.Ms(f.Frame.Max())}");
            Console.WriteLine($"{prefix}frame.bytes_per_frame: {PerFrame(f.AllocBytes, f.AllocFrames)}");
            Console.WriteLine($"{prefix}frame.sim_bytes_per_frame: {PerFrame(f.AllocBytes - f.RenderBytes, f.AllocFrames)}");
            Console.WriteLine($"{prefix}frame.render_bytes_per_frame: {PerFrame(f.RenderBytes, f.AllocFrames)}");
            // The rounded mean hides a lone frame that allocated a few bytes; the count does not.
            Console.WriteLine($"{prefix}frame.allocating_frames: {f.AllocatingFrames}");
            Console.WriteLine($"{prefix}work.p50_ms: {FrameStats.Ms(f.Work.Percentile(50))}");
            Console.WriteLine($"{prefix}work.p99_ms: {FrameStats.Ms(f.Work.Percentile(99))}");
            Console.WriteLine($"{prefix}work.sim_p99_ms: {FrameStats.Ms(f.Sim.Percentile(99))}");
            Console.WriteLine($"{prefix}work.render_p99_ms: {FrameStats.Ms(f.Render.Percentile(99))}");
        }

        private static string PerFrame(long bytes, long frames) =>
            (frames == 0 ? 0 : (double)bytes / frames).ToString("F1", CultureInfo.InvariantCulture);

        private static string Ratio(double r) => r.ToString("F2", CultureInfo.InvariantCulture);
    }
}
