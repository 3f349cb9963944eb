namespace Edgewise.Game.Sdk;

/// <summary>The A/B values the remote configuration handed out.</summary>
public sealed class RemoteConfigInitResult
{
#pragma warning disable IDE1006 // the SDK's own field names
    public string m_ab_group = "";
    public int m_ab_test;
#pragma warning restore IDE1006
}
