namespace Edgewise.Game.Sdk;

/// <summary>The anonymous user record as the store writes it, before masking.</summary>
internal sealed record StoredUser(string Id, int Consent);
