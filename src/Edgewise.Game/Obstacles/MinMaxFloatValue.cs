using Edgewise.Engine.Services;

namespace Edgewise.Game.Obstacles;

/// <summary>A range of floats with a uniform draw between its ends, both included, from the shared generator.</summary>
public sealed class MinMaxFloatValue
{
    public float Min;
    public float Max;

    public float Count => Max - Min;

    public float Value => SharedRandom.Range(Min, Max);
}
