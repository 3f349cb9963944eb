using Edgewise.Engine.Content;

namespace Edgewise.Game.Sdk;

/// <summary>A consent screen preset: the template the consent screen is made from.</summary>
#pragma warning disable IDE1006 // the SDK's own names
public sealed class GDPR_presetObject
{
    public Template? m_screenTemplate;
#pragma warning restore IDE1006

    public Template ScreenTemplate => m_screenTemplate ?? throw new InvalidOperationException("the consent screen preset has no m_screenTemplate");
}
