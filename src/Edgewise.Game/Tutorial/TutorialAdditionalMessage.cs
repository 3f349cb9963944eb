using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Tutorial;

/// <summary>The one-time hints; the knife hides a shown hint at once when its run ends on the way to the win screen.</summary>
public sealed class TutorialAdditionalMessage : Component
{
    public static TutorialAdditionalMessage? instance;

    public MessageShower messageShower = null!;

    /// <summary>A hint is showing; cleared by an instant hide.</summary>
    public bool isShowMessage;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    public void InstantlyHideMessage()
    {
        if (!isShowMessage) return;
        isShowMessage = false;
        messageShower.HideMessage();
    }
}
