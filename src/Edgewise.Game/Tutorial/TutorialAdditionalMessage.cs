using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Run;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Tutorial;

/// <summary>The one-time hints; a shown hint hides at once when the knife's run ends on the way to the win screen.</summary>
public sealed class TutorialAdditionalMessage : Component
{
    public static TutorialAdditionalMessage? instance;

    public MessageShower messageShower = null!;

    /// <summary>A hint is showing; cleared by an instant hide.</summary>
    public bool isShowMessage;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    // The hints sit above the run: they listen for the knife coming to rest rather than the knife calling them.
    protected override void Start()
    {
        var slicing = SliceController.instance ?? throw LevelSingletons.Missing(this, nameof(SliceController));
        slicing.GetSlicer().OnFalseDead.AddListener(InstantlyHideMessage);
    }

    public void InstantlyHideMessage()
    {
        if (!isShowMessage) return;
        isShowMessage = false;
        messageShower.HideMessage();
    }
}
