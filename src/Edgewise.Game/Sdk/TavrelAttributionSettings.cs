/*
 * Holds the switch InitAnalitics checks before it creates and runs the attribution initializer.
 */
namespace Edgewise.Game.Sdk;

/// <summary>The SDK's install-attribution settings.</summary>
public sealed class TavrelAttributionSettings
{
#pragma warning disable IDE1006 // the SDK's own field name
    public bool m_useAttribution = true;
#pragma warning restore IDE1006
}
