using Edgewise.Engine.Services;

namespace Edgewise.Game.Settings;

/// <summary>A whole-number range with a uniform draw that can land on either end.</summary>
public struct MinMaxValue
{
    public int Min;
    public int Max;

    public MinMaxValue(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public readonly int Count => Max - Min;

    /// <summary>A uniform draw from <see cref="Min"/> to <see cref="Max"/>, both included, from the shared generator.</summary>
    public readonly int Value =>
        Max <= Min ? Min : Max < int.MaxValue ? SharedRandom.Range(Min, Max + 1) : SharedRandom.Range(Min - 1, Max) + 1;
}
