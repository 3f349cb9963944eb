using Edgewise.Engine.Content;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Settings;

/// <summary>The obstacle catalogue of a level, shared by reference between the level and its obstacle sets.</summary>
public sealed class ObstaclesSettings : IContentLoaded
{
    public const int MaxLevelField = 100;

    public List<Obstacle> obstacles = new();

    /// <summary>The draw source of the current level; never stored with the asset.</summary>
    internal KnuthRandom? random;

    /// <summary>The templates have been looked into once; every set of a level shares the catalogue.</summary>
    internal bool templatesChecked;

    // The entries that qualify for one draw; kept so a draw allocates nothing.
    private readonly List<Obstacle> _selected = new();

    /// <summary>Seeds the draws with the saved level number, so one level always gets the same obstacles.</summary>
    public void SetRandom() => random = new KnuthRandom(SaveLoadManager.data.currentLevel);

    /// <summary>
    /// One random entry of kind <paramref name="type"/> allowed at <paramref name="level"/>, or null when none is;
    /// only a draw that has entries to choose from advances the generator.
    /// </summary>
    public Obstacle? GetObstacles(ObstacleType type, int level)
    {
        _selected.Clear();
        for (int i = 0; i < obstacles.Count; i++)
            if (obstacles[i].Serves(type, level)) _selected.Add(obstacles[i]);
        if (_selected.Count == 0) return null;
        var source = random ?? throw new InvalidOperationException("the obstacle catalogue has no generator: the level controller seeds the catalogue it names, and every obstacle set must name that one");
        var picked = _selected[source.Next(0, _selected.Count)];
        _selected.Clear();
        return picked;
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
