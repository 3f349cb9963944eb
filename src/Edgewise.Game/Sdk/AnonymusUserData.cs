namespace Edgewise.Game.Sdk;

/// <summary>The SDK's anonymous user: an id that names no one, and the answer to the consent question.</summary>
public sealed class AnonymusUserData
{
#pragma warning disable IDE1006 // the SDK's own field names
    public string m_uuid;
    public ConsentValue m_consentSatus;
#pragma warning restore IDE1006

    public AnonymusUserData(string uuid, ConsentValue consent = ConsentValue.none)
    {
        ArgumentException.ThrowIfNullOrEmpty(uuid);
        m_uuid = uuid;
        m_consentSatus = consent;
    }

    public void UpdateConsentStatus(ConsentValue value) => m_consentSatus = value;
}
