namespace Edgewise.Game.Platform;

/// <summary>The A/B values the remote configuration hands out.</summary>
public sealed record RemoteConfigValues(string AbGroup, int AbTest);
