namespace Edgewise.Game.Platform;

/// <summary>What the ad-mediation service hands back once it has started: the player's country, as it sees it.</summary>
/// <param name="CountryCode">Two-letter country code, upper case; null when the service could not tell.</param>
public sealed record AdMediationConfiguration(string? CountryCode);
