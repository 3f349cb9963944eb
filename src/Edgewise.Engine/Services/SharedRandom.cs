using Edgewise.Engine.Hosting;

namespace Edgewise.Engine.Services;

/// <summary>The shared, unseeded random generator. Tests may seed it for a repeatable run.</summary>
public static class SharedRandom
{
    private static Random Rng => EngineRuntime.Current.Random;

    /// <summary>A uniform number in [0, 1], both ends included.</summary>
    public static float Value => (float)(Rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A uniform number in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Rng.Next(min, maxExclusive);

    public static void Seed(int seed) => EngineRuntime.Current.Random = new Random(seed);
}
