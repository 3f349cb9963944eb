namespace Edgewise.Game.Sdk;

/// <summary>How talkative the SDK is: a line of a level is written when the setting is at least that level.</summary>
public enum TavrelLogLevel
{
    Suppress = 0,
    Debug = 1,
    Verbose = 2,
}
