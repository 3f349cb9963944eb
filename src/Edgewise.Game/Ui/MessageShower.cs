using Edgewise.Engine.Scenes;

namespace Edgewise.Game.Ui;

/// <summary>The message banner that slides in from the right and out to the left.</summary>
public sealed class MessageShower : Component
{
    /// <summary>The banner is off screen.</summary>
    public bool isHide = true;

    /// <summary>A request to slide the banner out is pending.</summary>
    public bool needHide;

    /// <summary>Asks for the banner to slide out once it is fully in place; nothing when it is off screen.</summary>
    public void HideMessage()
    {
        if (!isHide) needHide = true;
    }
}
