using Edgewise.Engine.Services;

namespace Edgewise.Game.Sdk;

/// <summary>The SDK's settings asset; the launcher makes the one it carries the one in use when it wakes.</summary>
public sealed class TavrelSettings
{
    private static TavrelSettings? _instance;

    public TavrelGeneralSettings GeneralSettings = new();
#pragma warning disable IDE1006 // the SDK's own field names
    public TavrelAdSettings m_adSettings = new();
    public TavrelAttributionSettings m_attributionSettings = new();
#pragma warning restore IDE1006

    /// <summary>The settings in use, or null before a launcher has woken.</summary>
    public static TavrelSettings? Instance
    {
        get => _instance;
        internal set => _instance = value;
    }

    [StaticReset]
    internal static void ResetStatic() => _instance = null;
}
