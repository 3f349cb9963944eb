using Edgewise.Engine.Assets;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Game.Settings;

/// <summary>One tier of the knife catalogue, as every screen and the knife model read it.</summary>
public sealed class KnifeParameter
{
    /// <summary>Level number from which this tier counts as unlocked.</summary>
    public int unlockLevel;

    public Sprite? icon;
    public Sprite? shadow;
    public Sprite? outline;
    public Sprite? broken;
    public string name = "";

    /// <summary>Counted from 0; equal to the entry's index in the catalogue. The player sees tier + 1.</summary>
    public int tier;

    public Color trailColor = Color.White;
}
