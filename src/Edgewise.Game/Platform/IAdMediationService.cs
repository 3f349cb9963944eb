namespace Edgewise.Game.Platform;

/// <summary>The ad-mediation service: started once per run for the anonymous user; it knows the player's country.</summary>
public interface IAdMediationService
{
    /// <summary>Starts the service for <paramref name="userId"/>; completes with its configuration.</summary>
    Task<AdMediationConfiguration> Start(string userId);

    /// <summary>Tells the service that the player agreed to personalised ads and data collection.</summary>
    void SetHasUserConsent(bool consent);
}
