using Edgewise.Engine.Content;

namespace Edgewise.Engine.Curves;

/// <summary>
/// A key-framed function of one variable: between two keys a cubic Hermite curve with the keys' tangents, before
/// the first key the first value, after the last the last value. Content gives it as <c>{ "keys": [ ... ] }</c>
/// and the loader checks it (at least one key, keys in time order). <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class AnimationCurve : IContentLoaded
{
    /// <summary>The keys in time order. Replace the array rather than reorder it in place.</summary>
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var problem = Check(keys);
        if (problem != null) throw new ArgumentException(problem, nameof(keys));
        this.keys = keys;
    }

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>), flat outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped curve that leaves and arrives flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    public int Length => keys.Length;

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys. Safe in any phase.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (!(time > k[0].time)) return k[0].value; // NaN reads as the start
        if (time >= k[n - 1].time) return k[n - 1].value;

        // The segment whose start is the last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float s = (time - a.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are slopes per time unit; the span turns them into the segment's own scale.
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    void IContentLoaded.OnContentLoaded()
    {
        var problem = keys == null ? "keys must be a list of keys" : Check(keys);
        if (problem != null) throw new ContentProblem(problem);
    }

    private static string? Check(Keyframe[] keys)
    {
        if (keys.Length == 0) return "a curve needs at least one key";
        for (int i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (!float.IsFinite(key.time) || !float.IsFinite(key.value) || !float.IsFinite(key.inTangent) || !float.IsFinite(key.outTangent))
                return $"key {i} holds a value that is not a finite number";
            if (i > 0 && key.time < keys[i - 1].time)
                return $"keys must be in time order: key {i} at {key.time} comes after key {i - 1} at {keys[i - 1].time}";
        }
        return null;
    }
}
