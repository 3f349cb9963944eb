using Edgewise.Engine.Content;

namespace Edgewise.Game.Settings;

/// <summary>One entry of the obstacle catalogue: a sliceable template, the toughness it gets, its kind and the levels it serves.</summary>
public sealed class Obstacle
{
    /// <summary>The sliceable object template to create.</summary>
    public Template pref = null!;

    /// <summary>Toughness given to every object made from this entry, 0 to 100 (replaces the template's own).</summary>
    public int toughnes;

    public ObstacleType type;

    /// <summary>First player level at which the entry may be drawn, 0 to 100.</summary>
    public int minUseLevel;

    /// <summary>Last player level at which the entry may be drawn; 0 means no upper limit.</summary>
    public int maxUseLevel;

    /// <summary>True when the entry may be drawn for <paramref name="type"/> at <paramref name="level"/>.</summary>
    public bool Serves(ObstacleType kind, int level) =>
        type == kind && minUseLevel <= level && (maxUseLevel == 0 || maxUseLevel >= level);
}
