namespace Edgewise.Engine.Curves;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slope the curve arrives with
/// (<see cref="inTangent"/>) and leaves with (<see cref="outTangent"/>), in value units per time unit.
/// Content writes it as <c>{ "time": 0, "value": 1, "inTangent": 0, "outTangent": -1 }</c>.
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}
