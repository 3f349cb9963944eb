namespace Edgewise.Game.Sdk;

/// <summary>How an SDK line reaches the platform log.</summary>
#pragma warning disable IDE1006 // the SDK's own type name
public enum T_LogType
#pragma warning restore IDE1006
{
    Message = 0,
    Warning = 1,
    Error = 2,
}
