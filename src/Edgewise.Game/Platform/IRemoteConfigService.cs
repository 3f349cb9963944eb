namespace Edgewise.Game.Platform;

/// <summary>The remote configuration: A/B group and test for this user, when it has any.</summary>
public interface IRemoteConfigService
{
    /// <summary>Completes with the values, or null when there are none (the settings' defaults then stand).</summary>
    Task<RemoteConfigValues?> Fetch(string userId);
}
