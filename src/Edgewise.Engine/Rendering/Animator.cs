using System.Reflection;
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: every frame after <c>Update</c> and before
/// <c>LateUpdate</c>, on game time, it takes a transition whose trigger is set, moves the state's clip on,
/// calls the clip's events whose moment it passed, takes an exit-time transition that is due, and poses the
/// animated objects. Curve targets and event methods are found when the animator wakes (or is given a
/// controller): a path or method that does not exist is an error then, never a silent no-op later.
/// </summary>
public sealed class Animator : Component, IContentLoaded
{
    public AnimatorController? controller;

    /// <summary>Multiplies every state's speed; 0 freezes the pose.</summary>
    public float speed = 1f;

    private AnimatorController? _bound;
    private Transform?[][] _targets = Array.Empty<Transform?[]>();
    private Action[][] _events = Array.Empty<Action[]>();
    private bool[] _triggers = Array.Empty<bool>();
    private int _state = -1;
    private float _time;
    private bool _entered;
    private int _entries;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            if (State.Awake) Bind();
        }
    }

    /// <summary>The state playing, or null without a controller.</summary>
    public string? CurrentStateName => _bound != null && _state >= 0 ? _bound.states[_state].name : null;

    /// <summary>Seconds played in the current state (not wrapped for looping clips).</summary>
    public float StateTime => _time;

    /// <summary>Play time over clip length: 1 at the end of the first play, above 1 for a looping clip that went round.</summary>
    public float NormalizedTime => _bound != null && _state >= 0 && _bound.states[_state].clip is { } clip ? _time / clip.Length : 0f;

    public bool IsInState(string name) => string.Equals(CurrentStateName, name, StringComparison.Ordinal);

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        int id = TriggerIndex(name);
        if (id >= 0) _triggers[id] = true;
    }

    public void ResetTrigger(string name)
    {
        int id = TriggerIndex(name);
        if (id >= 0) _triggers[id] = false;
    }

    public bool GetTrigger(string name)
    {
        int id = TriggerIndex(name);
        return id >= 0 && _triggers[id];
    }

    /// <summary>Enters state <paramref name="stateName"/> from its start at once (its pose follows this frame).</summary>
    public void Play(string stateName)
    {
        if (_bound == null) throw new InvalidOperationException($"{this} has no controller");
        int s = _bound.FindState(stateName);
        if (s < 0) throw new ArgumentException($"{this}: no state \"{stateName}\"");
        Enter(s);
    }

    /// <summary>Advances by <paramref name="dt"/> game seconds; the registry calls it once per frame.</summary>
    public void Step(float dt)
    {
        var c = _bound;
        if (c == null || _state < 0) return;

        // Triggers first, so a trigger set in Update moves the machine within the same frame.
        TakeTransition(c, exitTimeOnly: false);

        var state = c.states[_state];
        var clip = state.clip;
        if (clip != null)
        {
            float from = _time;
            bool fromStart = _entered;
            _entered = false;
            _time += dt * state.speed * speed;
            if (!FireEvents(clip, from, _time, fromStart)) return;
        }
        // Pose first: a state left at its exit time still shows its last frame.
        Pose();
        TakeTransition(c, exitTimeOnly: true);
    }

    protected internal override void Awake() => Bind();

    protected internal override void OnEnable() => Runtime.RenderRegistry.Track(this, true);

    protected internal override void OnDisable() => Runtime.RenderRegistry.Track(this, false);

    private int TriggerIndex(string name)
    {
        if (_bound == null) return -1;
        int id = _bound.FindTrigger(name);
        if (id < 0) Log.Warning($"{this}: the controller has no trigger \"{name}\"");
        return id;
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0f;
        _entered = true;
        _entries++;
    }

    private void TakeTransition(AnimatorController c, bool exitTimeOnly)
    {
        if (TryTransitions(c.anyStateTransitions, c.AnyTargets, c.AnyTriggers, exitTimeOnly)) return;
        TryTransitions(c.states[_state].transitions, c.Targets[_state], c.Triggers[_state], exitTimeOnly);
    }

    private bool TryTransitions(AnimatorTransition[] transitions, int[] targets, int[] triggers, bool exitTimeOnly)
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            int trigger = triggers[i];
            if (exitTimeOnly != (trigger < 0)) continue;
            if (trigger >= 0 && !_triggers[trigger]) continue;
            var tr = transitions[i];
            if (tr.hasExitTime && NormalizedTime < tr.exitTime) continue;
            if (trigger >= 0) _triggers[trigger] = false;
            Enter(targets[i]);
            return true;
        }
        return false;
    }

    /// <summary>Calls the events in (from, to] of play time ([from, to] right after entering); false when a call moved the machine or switched us off.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool fromStart)
    {
        var events = clip.events;
        if (events.Length == 0 || to < from) return true;
        var calls = _events[_state];
        float length = clip.Length;
        int entries = _entries;
        if (!clip.loop) return FireRange(events, calls, from, MathF.Min(to, length), fromStart, entries);

        // A looping clip: walk each cycle the frame touches. Reaching a cycle's end exactly also opens the next
        // cycle at its moment 0, so an event at 0 fires once per cycle and never twice.
        float cycleStart = MathF.Floor(from / length) * length;
        bool inclusive = fromStart;
        while (true)
        {
            float a = from - cycleStart;
            float b = MathF.Min(to - cycleStart, length);
            if (!FireRange(events, calls, a, b, inclusive, entries)) return false;
            if (to - cycleStart < length) return true;
            cycleStart += length;
            from = cycleStart;
            inclusive = true;
        }
    }

    private bool FireRange(ClipEvent[] events, Action[] calls, float from, float to, bool inclusive, int entries)
    {
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].time;
            if ((t > from || (inclusive && t == from)) && t <= to)
            {
                calls[i]();
                if (_entries != entries || !IsActiveAndEnabled) return false;
            }
        }
        return true;
    }

    private void Pose()
    {
        var clip = _bound!.states[_state].clip;
        if (clip == null) return;
        float length = clip.Length;
        float t = clip.loop ? _time - MathF.Floor(_time / length) * length : MathF.Min(_time, length);
        var curves = clip.curves;
        var targets = _targets[_state];
        for (int i = 0; i < curves.Length; i++)
        {
            var target = targets[i];
            if (target == null) continue;
            var v = curves[i].Evaluate(t);
            switch (curves[i].property)
            {
                case ClipProperty.LocalPosition: target.LocalPosition = v; break;
                case ClipProperty.LocalRotation: target.LocalRotation = MathUtil.Euler(v); break;
                case ClipProperty.LocalScale: target.LocalScale = v; break;
                case ClipProperty.Active: target.SceneObject.SetActive(v.X >= 0.5f); break;
            }
        }
    }

    /// <summary>
    /// The same lookups as <see cref="Bind"/>, when the file is loaded: a path that names no object fails the
    /// load naming the content file, instead of failing later when the object wakes.
    /// </summary>
    void IContentLoaded.OnContentLoaded()
    {
        var c = controller;
        if (c == null) return;
        c.EnsureCompiled();
        foreach (var state in c.states)
        {
            var clip = state.clip;
            if (clip == null) continue;
            foreach (var curve in clip.curves)
                if (!string.IsNullOrEmpty(curve.path) && Transform.Find(curve.path) == null)
                    throw new ContentProblem($"clip \"{clip.name}\" animates \"{curve.path}\", which is not below this object");
            foreach (var ev in clip.events)
            {
                try { FindMethod(clip, ev); }
                catch (InvalidOperationException e) { throw new ContentProblem(e.Message); }
            }
        }
    }

    /// <summary>Finds every curve's object and every event's method; throws naming the object, clip and what is missing.</summary>
    private void Bind()
    {
        _bound = null;
        _state = -1;
        var c = controller;
        if (c == null) return;
        try { c.EnsureCompiled(); }
        catch (ContentProblem e) { throw new InvalidOperationException($"animator on \"{Transform.Path}\": {e.Message}", e); }

        var targets = new Transform?[c.states.Length][];
        var events = new Action[c.states.Length][];
        for (int s = 0; s < c.states.Length; s++)
        {
            var clip = c.states[s].clip;
            targets[s] = new Transform?[clip?.curves.Length ?? 0];
            events[s] = new Action[clip?.events.Length ?? 0];
            if (clip == null) continue;
            for (int i = 0; i < clip.curves.Length; i++)
            {
                var path = clip.curves[i].path;
                targets[s][i] = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path) ??
                    throw new InvalidOperationException($"animator on \"{Transform.Path}\": clip \"{clip.name}\" animates \"{path}\", which is not below this object");
            }
            for (int i = 0; i < clip.events.Length; i++)
                events[s][i] = FindMethod(clip, clip.events[i]);
        }
        _targets = targets;
        _events = events;
        _triggers = new bool[c.TriggerNames.Length];
        _bound = c;
        Enter(c.DefaultIndex);
    }

    private Action FindMethod(AnimationClip clip, ClipEvent ev)
    {
        var obj = SceneObject;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var component = obj.GetComponentAt(i);
            var method = component.GetType().GetMethod(ev.function, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method != null && method.ReturnType == typeof(void))
                return (Action)Delegate.CreateDelegate(typeof(Action), component, method);
        }
        throw new InvalidOperationException(
            $"animator on \"{Transform.Path}\": clip \"{clip.name}\" calls {ev.function}() at {ev.time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s, but no component of this object has a public method {ev.function}() without arguments");
    }
}
