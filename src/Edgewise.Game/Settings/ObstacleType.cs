namespace Edgewise.Game.Settings;

/// <summary>The kind of obstacle a slot of an obstacle set asks for.</summary>
#pragma warning disable IDE1006 // the kinds keep the lower-case names content spells them with
public enum ObstacleType
{
    easy = 0,
    mid = 1,
    hard = 2,
    special = 3,
    lengthy = 4,
}
#pragma warning restore IDE1006
