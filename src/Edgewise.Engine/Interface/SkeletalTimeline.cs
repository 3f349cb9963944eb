namespace Edgewise.Engine.Interface;

/// <summary>The keys of one property of one part of an interface animation.</summary>
public sealed class SkeletalTimeline
{
    /// <summary>Path of the part below the animation's object ("Hand/Finger"); empty for the object itself.</summary>
    public string target = "";
    public SkeletalProperty property;

    /// <summary>Keys in time order.</summary>
    public List<SkeletalKey> keys = new();

    /// <summary>The value at <paramref name="time"/> seconds: the first key's value before it, the last key's after it.</summary>
    public float Sample(float time)
    {
        var k = keys;
        if (k.Count == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Count; i++)
        {
            if (time > k[i].time) continue;
            var a = k[i - 1];
            var b = k[i];
            float span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((time - a.time) / span);
        }
        return k[^1].value;
    }

    /// <summary>Time of the last key, 0 without keys.</summary>
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].time;
}
