using Edgewise.Engine.Services;

namespace Edgewise.Game.Settings;

/// <summary>A range of floats with a uniform draw that can land on either end.</summary>
public struct MinMaxFloatValue
{
    public float Min;
    public float Max;

    public MinMaxFloatValue(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly float Count => Max - Min;

    /// <summary>A uniform draw from <see cref="Min"/> to <see cref="Max"/>, both included, from the shared generator.</summary>
    public readonly float Value => SharedRandom.Range(Min, Max);
}
