using Edgewise.Engine.Content;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// Keyed transform properties and timed method calls, a settings asset
/// (<c>{ "asset": "settings/anim/knife-fall.json" }</c>) or written inline in a controller state.
/// </summary>
public sealed class AnimationClip : IContentLoaded
{
    public string name = "Clip";

    /// <summary>Seconds; 0 takes the time of the last key or event.</summary>
    public float length;

    /// <summary>A looping clip starts over at its end; one that does not holds its last pose.</summary>
    public bool loop;

    public ClipCurve[] curves = Array.Empty<ClipCurve>();
    public ClipEvent[] events = Array.Empty<ClipEvent>();

    /// <summary>The clip's length in seconds, at least a millisecond so that time can be normalized.</summary>
    public float Length
    {
        get
        {
            if (length > 0) return length;
            float end = 0f;
            foreach (var c in curves)
                if (c.keys.Length > 0) end = MathF.Max(end, c.keys[^1].time);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return MathF.Max(end, 1e-3f);
        }
    }

    public void OnContentLoaded() => Check();

    /// <summary>Throws <see cref="ContentProblem"/> when keys are out of order or a value cannot work.</summary>
    public void Check()
    {
        if (length < 0) throw new ContentProblem($"clip \"{name}\": length {length} is negative");
        for (int c = 0; c < curves.Length; c++)
        {
            var curve = curves[c] ?? throw new ContentProblem($"clip \"{name}\": curve {c} is empty");
            curve.path ??= "";
            // A curve without keys would hold its object at the origin: surely not what was meant.
            if (curve.keys == null || curve.keys.Length == 0)
                throw new ContentProblem($"clip \"{name}\": curve {c} ({curve.path} {curve.property}) has no keys");
            for (int k = 1; k < curve.keys.Length; k++)
                if (curve.keys[k].time < curve.keys[k - 1].time)
                    throw new ContentProblem($"clip \"{name}\": keys of curve {c} ({curve.path} {curve.property}) are not in time order at key {k}");
        }
        for (int e = 0; e < events.Length; e++)
        {
            var ev = events[e] ?? throw new ContentProblem($"clip \"{name}\": event {e} is empty");
            if (string.IsNullOrEmpty(ev.function)) throw new ContentProblem($"clip \"{name}\": event {e} names no function");
            if (ev.time < 0) throw new ContentProblem($"clip \"{name}\": event {ev.function} has a negative time");
        }
    }
}
