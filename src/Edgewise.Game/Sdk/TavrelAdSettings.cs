namespace Edgewise.Game.Sdk;

/// <summary>The SDK's ad settings.</summary>
public sealed class TavrelAdSettings
{
    /// <summary>Countries whose players are asked for consent before any analytics start.</summary>
#pragma warning disable IDE1006 // the SDK's own field name
    public string[] GDPR_REGION_CODES =
#pragma warning restore IDE1006
    [
        "AT", "BE", "BG", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT",
        "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB",
    ];
}
