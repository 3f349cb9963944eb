/*
 * Answers mediation calls in memory, using the country that DesktopSdk resolves once at install; a
 * later locale change is not seen.
 */
using Edgewise.Game.Platform;

namespace Edgewise.Desktop.Platform;

/// <summary>The desktop's ad mediation: shows no adverts; it reports the player's country and remembers the consent.</summary>
public sealed class LocalAdMediation : IAdMediationService
{
    private readonly string? _country;
    private readonly Action<string> _log;

    public LocalAdMediation(string? country, Action<string> log)
    {
        _country = country;
        _log = log;
    }

    public bool HasUserConsent { get; private set; }

    /// <summary>
    /// The task is already complete on return. A null country is logged as "unknown" but handed on
    /// as null.
    /// </summary>
    public Task<AdMediationConfiguration> Start(string userId)
    {
        _log($"ad mediation: started, country {_country ?? "unknown"}");
        return Task.FromResult(new AdMediationConfiguration(_country));
    }

    /// <summary>
    /// Held only in this instance, so consent starts as false on each launch until set.
    /// </summary>
    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        _log("ad mediation: user consent " + (consent ? "given" : "withdrawn"));
    }
}
