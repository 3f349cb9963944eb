using System.Globalization;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Game.Platform;

namespace Edgewise.Game.Sdk;

/// <summary>
/// The publisher SDK's integration object: one per app, outliving scene loads. It turns the game's level
/// hooks into the analytics events "level_start" and "level_end" and measures the frame rate of a level.
/// Times are real (unscaled) seconds, so a paused or slowed game does not bend them.
/// </summary>
public sealed class TavrelIntegration : Component, ILevelAnalytics
{
    private static TavrelIntegration? _instance;

    // Frame times of the level being measured, in seconds; grows by doubling, so steady play allocates nothing.
    // Room for about 18 minutes at 60 FPS, so a level never grows the buffer inside a frame.
    private float[] _frameTimes = new float[1 << 16];
    // Where a percentile sorts its copy of the frame times: made with them, so the end of a level allocates nothing.
    private float[] _sorted = new float[1 << 16];
    private int _frameCount;
    private bool _measuring;
    private float _sessionStart;
    private float _levelStart;
    private float _lastAdTime = -1f;
    private readonly List<KeyValuePair<string, object>> _parameters = new(12);

    /// <summary>The integration object, or null before it was created (or once it is gone).</summary>
    public static TavrelIntegration? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>True while a level's frame rate is being measured.</summary>
    public bool IsMeasuringFps => _measuring;

    /// <summary>Makes the integration object if there is none yet; returns the one there is.</summary>
    public static TavrelIntegration CreateInstance()
    {
        if (Instance is { } existing) return existing;
        var obj = SceneObject.Create(nameof(TavrelIntegration));
        return obj.AddComponent<TavrelIntegration>();
    }

    [StaticReset]
    internal static void ResetStatic() => _instance = null;

    protected override void Awake()
    {
        if (Instance != null && _instance != this)
        {
            // A second one (say, a scene that carries its own) gives way to the first.
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        if (Runtime.FindSystem<AnalyticsService>() is { } analytics) analytics.Integration = this;
        SceneObject.KeepAcrossSceneLoads();
        _sessionStart = Time.UnscaledElapsed;
        BoxedNumbers.Warm();
        // The framework's sort makes its helper for a type at its first use: here, not at the first level's end.
        _sorted.AsSpan(0, 2).Sort();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        if (Runtime.FindSystem<AnalyticsService>() is { Integration: var registered } analytics && registered == this)
            analytics.Integration = null;
    }

    protected override void Update()
    {
        if (!_measuring) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (_frameCount == _frameTimes.Length)
        {
            Array.Resize(ref _frameTimes, _frameTimes.Length * 2);
            _sorted = new float[_frameTimes.Length];
        }
        _frameTimes[_frameCount++] = dt;
    }

    /// <summary>Notes that an advert was shown now; "ad_time" counts from here.</summary>
    public void NoteAdShown() => _lastAdTime = Time.UnscaledElapsed;

    /// <summary>Sends "level_start"; with <paramref name="measureFPS"/> the frame-rate measurement begins afresh.</summary>
    public void RaiseLevelStartEvent(string level_id, bool measureFPS, string skin, string gameType)
    {
        float now = Time.UnscaledElapsed;
        _levelStart = now;
        _measuring = measureFPS;
        _frameCount = 0;

        _parameters.Clear();
        Add("level_id", level_id);
        Add("time", WholeSeconds(now - _sessionStart));
        Add("ad_time", AdTime(now));
        if (!string.IsNullOrEmpty(skin)) Add("skin", skin);
        if (!string.IsNullOrEmpty(gameType)) Add("type", gameType);
        Send("level_start");
    }

    /// <summary>Sends "level_end" with the result, and the frame-rate figures when a measurement was running; that measurement ends here.</summary>
    public void RaiseLevelFinishedEvent(string level_id, LevelFinishedResult result, string reason, string enemy, string gameType)
    {
        float now = Time.UnscaledElapsed;
        _parameters.Clear();
        Add("level_id", level_id);
        Add("result", ResultName(result));
        Add("time", WholeSeconds(now - _levelStart));
        Add("ad_time", AdTime(now));
        if (!string.IsNullOrEmpty(reason)) Add("reason", reason);
        if (!string.IsNullOrEmpty(enemy)) Add("enemy", enemy);
        if (!string.IsNullOrEmpty(gameType)) Add("type", gameType);
        if (_measuring && _frameCount > 0)
        {
            Add("fps_avg", FpsAverage());
            Add("fps_perc_1", FpsPercentile(0.01));
            Add("fps_perc_5", FpsPercentile(0.05));
        }
        _measuring = false;
        _frameCount = 0;
        Send("level_end");
    }

    /// <summary>Frames per second over the whole measurement: frames divided by their total time.</summary>
    internal float FpsAverage()
    {
        double total = 0;
        for (int i = 0; i < _frameCount; i++) total += _frameTimes[i];
        return Round1(total > 0 ? _frameCount / total : 0);
    }

    /// <summary>
    /// The frame rate at the low <paramref name="share"/> of the level's frames (nearest rank): "fps_perc_1"
    /// is the rate that the worst 1 % of frames fell to, the figure players feel as stutter.
    /// </summary>
    internal float FpsPercentile(double share)
    {
        if (_frameCount == 0) return 0f;
        var sorted = _sorted.AsSpan(0, _frameCount);
        _frameTimes.AsSpan(0, _frameCount).CopyTo(sorted);
        sorted.Sort();
        // Longest frames sit at the end; the rank counts from the slowest one.
        int rank = Math.Clamp((int)Math.Ceiling(share * _frameCount - 1e-6), 1, _frameCount);
        return Round1(1.0 / sorted[_frameCount - rank]);
    }

    internal static string ResultName(LevelFinishedResult result) => ILevelAnalytics.ResultName(result);

    private int AdTime(float now) => WholeSeconds(now - (_lastAdTime < 0f ? _sessionStart : _lastAdTime));

    private static int WholeSeconds(float seconds) => seconds <= 0f ? 0 : (int)seconds;

    private static float Round1(double value) => (float)Math.Round(value, 1, MidpointRounding.ToEven);

    private void Add(string name, object value) => _parameters.Add(new KeyValuePair<string, object>(name, value));

    private void Add(string name, int value) => Add(name, BoxedNumbers.Of(value));

    private void Add(string name, float value) => Add(name, BoxedNumbers.Of(value));

    private void Send(string eventName)
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.GetSystem<AnalyticsService>().Send(eventName, _parameters);
    }
}
