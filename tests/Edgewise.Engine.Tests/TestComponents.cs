/*
 * Supplies the components, plain data types and shared log that tests build scenes from. Recorder
 * and its subclasses turn lifecycle callbacks into lines in Trace or into counters, so a test sets
 * a label, steps the engine and compares what was gathered. The Trace list keeps growing within a
 * flow of execution until Reset swaps it. Holder and the small types around it offer fields of
 * different shapes, from numbers and structs to events, references and an interface.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Events;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Routines;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Engine.Tests;

/// <summary>What test components did, in order, as "label.Phase" lines.</summary>
public static class Trace
{
    // One list per flow of execution, so tests that run side by side keep their traces apart.
    private static readonly AsyncLocal<List<string>?> Lines = new();

    /// <summary>
    /// The list is made on first use. Code called from a flow that already has a list shares that
    /// same list, but one first made inside an async child is not seen by its parent.
    /// </summary>
    public static List<string> Events => Lines.Value ??= new List<string>();

    /// <summary>
    /// Puts in a new list instead of clearing the old one, so a list a test took earlier keeps its
    /// lines.
    /// </summary>
    [StaticReset]
    public static void Reset() => Lines.Value = new List<string>();

    public static List<string> Only(string suffix) => Events.Where(e => e.EndsWith(suffix, StringComparison.Ordinal)).ToList();
}

public class Recorder : Component
{
    public string label = "";
    public int updates;
    public int fixedUpdates;
    public readonly List<string> marks = new();
    public float lastValue;

    protected internal override void Awake() => Trace.Events.Add(label + ".Awake");
    protected internal override void OnEnable() => Trace.Events.Add(label + ".OnEnable");
    protected internal override void Start() => Trace.Events.Add($"{label}.Start@{Edgewise.Engine.Timing.Time.FrameCount}");
    protected internal override void Update() => updates++;
    protected internal override void FixedUpdate() => fixedUpdates++;
    protected internal override void OnDisable() => Trace.Events.Add(label + ".OnDisable");
    protected internal override void OnDestroy() => Trace.Events.Add(label + ".OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Trace.Events.Add($"{label}.Pause({paused})");

    public void Mark(string text) => marks.Add(text);
    public void Ping() => marks.Add("ping");
    public void TakeValue(float v) => lastValue = v;
}

[RunOrder(-10)]
public sealed class EarlyRecorder : Recorder
{
}

public sealed class SpawnOnStart : Recorder
{
    /// <summary>
    /// The order matters: the "Spawner.made" line goes in before AddComponent, so any callback that
    /// AddComponent runs at once is logged after it.
    /// </summary>
    protected internal override void Start()
    {
        base.Start();
        var spawned = SceneObject.Create("Spawned");
        Trace.Events.Add("Spawner.made");
        spawned.AddComponent<SpawnedRecorder>();
    }
}

public sealed class SpawnedRecorder : Recorder
{
    /// <summary>
    /// Set in the constructor because that runs before any lifecycle callback, so even the Awake
    /// line carries the label.
    /// </summary>
    public SpawnedRecorder() => label = "Spawned";
}

public sealed class Keeper : Component
{
    protected internal override void Awake() => SceneObject.KeepAcrossSceneLoads();
}

public enum TestMode { Slow, Fast }

public struct TestRange
{
    public float min;
    public float max;
}

public sealed class TestTuning
{
    public float speed;
    public List<string> names = new();
    public TestRange range;
    public TestMode mode;
}

public sealed class Holder : Component
{
    public TestTuning? tuning;
    public int count;
    public Recorder? target;
    public Recorder? lid;
    public SceneObject? self;
    public Transform[] others = Array.Empty<Transform>();
    public GameEvent onFire = new();
    public GameEvent<float> onValue = new();
    public ITestMarker? marker;
    /// <summary>
    /// Starts at -1 so that a stored 0 can be told from a field nobody wrote; Secret is the way to
    /// read it from outside.
    /// </summary>
    [ContentField] private int _secret = -1;

    public int Secret => _secret;
}

/// <summary>What a holder needs of a component, named without the component's type.</summary>
public interface ITestMarker
{
    string Mark { get; }
}

public sealed class MarkedPart : Component, ITestMarker
{
    public string mark = "";

    public string Mark => mark;
}

/// <summary>Runs one routine body handed in by a test.</summary>
public sealed class RoutineHost : Component
{
}
