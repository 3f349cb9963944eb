namespace Edgewise.Engine.Interface;

/// <summary>One key of a timeline: at <see cref="time"/> seconds the property is <see cref="value"/>; straight lines between keys.</summary>
public struct SkeletalKey
{
    public float time;
    public float value;

    public SkeletalKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}
