namespace Edgewise.Engine.Interface;

/// <summary>A named interface animation: timelines of parts, played on a track of a <see cref="SkeletalAnimation"/>.</summary>
public sealed class SkeletalClip
{
    public string name = "";

    /// <summary>Length in seconds; 0 means the time of the last key of any timeline.</summary>
    public float duration;
    public List<SkeletalTimeline> timelines = new();

    /// <summary>The length in seconds that plays.</summary>
    public float Length
    {
        get
        {
            if (duration > 0f) return duration;
            float end = 0f;
            for (int i = 0; i < timelines.Count; i++) end = MathF.Max(end, timelines[i].EndTime);
            return end;
        }
    }
}
