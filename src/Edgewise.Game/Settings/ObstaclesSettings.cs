using Edgewise.Game.Progress;

namespace Edgewise.Game.Settings;

/// <summary>The obstacle catalogue of a level, shared by reference between the level and its obstacle sets.</summary>
public sealed class ObstaclesSettings
{
    /// <summary>The draw source of the current level; never stored with the asset.</summary>
    internal KnuthRandom? random;

    /// <summary>Seeds the draws with the saved level number, so one level always gets the same obstacles.</summary>
    public void SetRandom() => random = new KnuthRandom(SaveLoadManager.data.currentLevel);
}
