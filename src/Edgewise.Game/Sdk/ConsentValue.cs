namespace Edgewise.Game.Sdk;

/// <summary>The player's answer to the consent question.</summary>
public enum ConsentValue
{
    none = 0,
    accepted = 1,
    declined = 2,
}
