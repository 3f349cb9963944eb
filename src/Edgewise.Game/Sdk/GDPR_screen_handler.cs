using Edgewise.Engine.Input;
using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Sdk;

/// <summary>
/// The consent screen's answer: none until the player presses accept or decline (the buttons call
/// <see cref="Accept"/> and <see cref="Decline"/>), or types Enter/Y for yes and Escape/N for no.
/// </summary>
#pragma warning disable IDE1006 // the SDK's own names
public sealed class GDPR_screen_handler : Component
{
    public ConsentValue m_currentConsent = ConsentValue.none;
#pragma warning restore IDE1006

    protected override void Update()
    {
        if (m_currentConsent != ConsentValue.none) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Y)) Accept();
        else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.N)) Decline();
    }

    public void Accept()
    {
        if (m_currentConsent == ConsentValue.none) m_currentConsent = ConsentValue.accepted;
    }

    public void Decline()
    {
        if (m_currentConsent == ConsentValue.none) m_currentConsent = ConsentValue.declined;
    }
}
