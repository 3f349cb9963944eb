namespace Edgewise.Game.Settings;

/// <summary>How the knife price grows with every knife bought. Unknown values count as <see cref="none"/>.</summary>
#pragma warning disable IDE1006 // the value names are the ones the price settings files use
public enum GrowType
{
    none = 0,
    multiplicative = 1,
    additive = 2,
}
#pragma warning restore IDE1006
