using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Game.Settings;

/// <summary>The obstacle catalogue of a level, shared by reference between the level and its obstacle sets; tuning only, never changed after load.</summary>
public sealed class ObstaclesSettings : IContentLoaded
{
    public const int MaxLevelField = 100;

    public List<Obstacle> obstacles = new();

    /// <summary>
    /// One random entry of kind <paramref name="type"/> allowed at <paramref name="level"/>, drawn from the level's
    /// own <paramref name="random"/>, or null when none is; only a draw that has entries to choose from advances
    /// the generator. The catalogue keeps no state of its own, so levels that share it draw independently.
    /// </summary>
    public Obstacle? GetObstacles(ObstacleType type, int level, KnuthRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int count = 0;
        for (int i = 0; i < obstacles.Count; i++)
            if (obstacles[i].Serves(type, level)) count++;
        if (count == 0) return null;
        int k = random.Next(0, count);
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (!obstacles[i].Serves(type, level)) continue;
            if (k-- == 0) return obstacles[i];
        }
        throw new InvalidOperationException("the draw fell outside the entries it was made for");
    }

    public void OnContentLoaded()
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i] ?? throw new ContentProblem($"obstacles[{i}] is empty");
            if (o.pref == null) throw new ContentProblem($"obstacles[{i}].pref is not set");
            Check(o.toughnes, $"obstacles[{i}].toughnes");
            Check(o.minUseLevel, $"obstacles[{i}].minUseLevel");
            Check(o.maxUseLevel, $"obstacles[{i}].maxUseLevel");
            if (!Enum.IsDefined(o.type)) throw new ContentProblem($"obstacles[{i}].type {(int)o.type} is not a kind of obstacle");
        }
    }

    private static void Check(int value, string field)
    {
        if (value < 0 || value > MaxLevelField) throw new ContentProblem($"{field} must be within 0 to {MaxLevelField}, not {value}");
    }
}
