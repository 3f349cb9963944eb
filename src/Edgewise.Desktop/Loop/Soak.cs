using System.Globalization;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Services;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Progress;

namespace Edgewise.Desktop.Loop;

/// <summary>
/// The window soak (--soak N): the bot plays N levels in a row in the window as the headless soak does, by turns
/// winning, losing and restarting (<see cref="Rota"/>), buying knives, merging and buying sharpness before each run, and after
/// every level's load takes the resident and managed memory; every <see cref="Every"/> levels it prints them, and
/// at the end judges each scene loaded often enough by <see cref="MemoryTrend"/>. A warning or an error logged once
/// the soak has begun fails it too. On a build without levels (a test scene) it loads the scene N times instead.
/// </summary>
public sealed partial class Soak : ILogSink
{
    public const int Every = 20;

    /// <summary>
    /// Loads of one scene from which its memory is judged. The bot goes on through the levels, so over 200 levels
    /// each scene comes round some 16 to 22 times; fewer than this are too few for the quarters' medians.
    /// </summary>
    public const int JudgedLoads = 8;

    /// <summary>Win twice, lose once, win, restart: the headless soak's order.</summary>
    public static readonly LevelPlan[] Rota = [LevelPlan.Win, LevelPlan.Win, LevelPlan.Lose, LevelPlan.Win, LevelPlan.Restart];

    // A scene without a level is shown this many frames before it is loaded again.
    private const int FramesPerLoad = 5;

    private readonly int _levels;
    private readonly TextWriter _output;
    private readonly Dictionary<int, List<long>> _managed = new();
    private readonly Dictionary<int, List<long>> _resident = new();
    private int _done;
    private int _framesInScene;
    private object? _scene;
    private bool _endsLevel;
    private long _lastManaged, _lastResident;
    private int _won, _lost, _restarted, _bought, _merged, _upgraded;
    private readonly object _logLock = new();
    private int _warnings;
    private string? _firstWarning;

    public Soak(int levels, TextWriter output)
    {
        _levels = levels;
        _output = output;
    }

    public bool Finished => _done >= _levels;

    /// <summary>Levels played so far.</summary>
    public int Done => _done;

    /// <summary>False once the judge found memory growing over the run.</summary>
    public bool Flat { get; private set; } = true;

    /// <summary>The plan of the level now being played.</summary>
    public LevelPlan Plan => Rota[_done % Rota.Length];

    /// <summary>Called once per frame, after the frame ran: counts a finished level and, for a build without levels, asks for the next load.</summary>
    public void AfterFrame(EngineRuntime runtime, Rendering.GpuCache? gpu)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            // A fresh scene is on. The first scene of the run does not end a level, nor does the loader.
            if (_scene != null && _endsLevel)
            {
                EndLevel();
                _done++;
                Sample(scene.BuildIndex);
                if (_done % Every == 0 || _done == _levels) Print(gpu);
            }
            _scene = scene;
            _endsLevel = !(scene.BuildIndex == 0 && runtime.Scenes.SceneCount > 1);
            _framesInScene = 0;
            NewScene(runtime);
        }
        _framesInScene++;
        // Levels end by the bot's play; the loader moves on by itself; a scene without a level is loaded again.
        if (Finished || _hasLevel || runtime.Scenes.HasPendingLoad || _framesInScene < FramesPerLoad) return;
        if (scene.BuildIndex == 0 && runtime.Scenes.SceneCount > 1) return;
        runtime.Scenes.RequestLoad(scene.BuildIndex);
    }

    /// <summary>Judges each scene loaded at least <see cref="JudgedLoads"/> times; prints the verdicts. False when memory grew.</summary>
    public bool Judge()
    {
        int judged = 0;
        lock (_logLock)
        {
            if (_warnings > 0)
            {
                _output.WriteLine($"soak: {_warnings} warnings or errors logged; the first: {_firstWarning}");
                Flat = false;
            }
        }
        var scenes = new List<int>(_managed.Keys);
        scenes.Sort();
        foreach (int scene in scenes)
        {
            var managed = _managed[scene];
            if (managed.Count < JudgedLoads) continue;
            judged++;
            var m = MemoryTrend.Judge(managed, "managed memory after the load");
            var r = MemoryTrend.Judge(_resident[scene], "resident memory after the load");
            _output.WriteLine($"soak: scene {scene}, {managed.Count} loads: {m.Summary}");
            _output.WriteLine($"soak: scene {scene}, {managed.Count} loads: {r.Summary}");
            if (!m.Flat || !r.Flat) Flat = false;
        }
        _output.WriteLine(_warnings > 0 ? "soak: warnings were logged"
            : judged == 0 ? "soak: no scene was loaded often enough to judge its memory"
            : Flat ? "soak: memory levels off" : "soak: memory keeps growing");
        _output.Flush();
        return Flat;
    }

    /// <summary>Hears the game's log: warnings and errors from the first frame on count against the soak.</summary>
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info || _scene == null) return;
        lock (_logLock)
        {
            _warnings++;
            _firstWarning ??= $"{level}: {line}";
        }
    }

    private void Sample(int buildIndex)
    {
        // A full collection first, so the managed figure is what is still held, not what waits to be collected.
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long resident = Environment.WorkingSet;
        if (!_managed.TryGetValue(buildIndex, out var m)) _managed[buildIndex] = m = new List<long>();
        if (!_resident.TryGetValue(buildIndex, out var r)) _resident[buildIndex] = r = new List<long>();
        m.Add(managed);
        r.Add(resident);
        _lastManaged = managed;
        _lastResident = resident;
    }

    private void Print(Rendering.GpuCache? gpu)
    {
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {_done} levels, resident {_lastResident / 1048576.0:F1} MB, managed {_lastManaged / 1048576.0:F2} MB, " +
            $"GPU {gpu?.MeshCount ?? 0} meshes and {gpu?.TextureCount ?? 0} textures; won {_won}, lost {_lost}, restarted {_restarted}, " +
            $"bought {_bought}, merged {_merged}, upgraded {_upgraded}; {_warnings} warnings; now at level {SaveLoadManager.data.currentLevel}"));
        _output.Flush();
    }
}
