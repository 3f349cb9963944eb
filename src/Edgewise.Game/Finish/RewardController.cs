using System.Globalization;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Track;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Finish;

/// <summary>The result screen: the knife hands it a win when it comes to rest in the money zone.</summary>
public sealed class RewardController : Component
{
    /// <summary>A result screen with this tag pays the tutorial's reward instead of the level's.</summary>
    public const string TutorialTag = "Tutorial";

    /// <summary>Fired on the screen's own animator whenever a result is shown.</summary>
    public const string OpenTrigger = "Open";

    public static RewardController? instance;

    public FinishReward finishReward = null!;
    public SmoothText? rewardLabel;

    /// <summary>The result panel; hidden when the screen starts, shown by every result.</summary>
    public SceneObject hidablePanel = null!;
    public SceneObject? winText;
    public KnivesOrder knivesOrder = null!;

    /// <summary>The win line; its authored text is a format whose {0} is the level number.</summary>
    public Text? normalWin;

    /// <summary>The outline copy of the win line; it gets the same text.</summary>
    public Text? outlineWin;

    public ProgressShower? progressBar;

    /// <summary>The knife card area of a win, shown when the catalogue gates its tiers by level.</summary>
    public SceneObject? winKnifeContent;

    /// <summary>A fading overlay that a win hides when the catalogue has no level gate.</summary>
    public SceneObject? fadePanel;

    /// <summary>The screen's own animator, taken from its object when it wakes; none is fine.</summary>
    public Animator? animator;

    public bool isLose;

    /// <summary>The coins the claim will credit.</summary>
    public float currency;

    // Kept from the wake so a second result still finds the {0} to fill in.
    private string _winFormat = "";

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        animator = GetComponent<Animator>();
        if (normalWin != null) _winFormat = normalWin.Value;
    }

    protected override void Start() => hidablePanel.SetActive(false);

    /// <summary>Shows a win with the reward for the level just played (the tutorial's own on a tutorial screen).</summary>
    public void ShowWin()
    {
        if (SceneObject.CompareTag(TutorialTag))
        {
            ShowWinTutorial();
            return;
        }
        ShowWinWith(finishReward.GetReward(SaveLoadManager.data.currentLevel));
    }

    /// <summary>
    /// The tutorial's win: it tops the player's coins up to the tutorial reward, so the amount shown is that
    /// reward less what the player holds now.
    /// </summary>
    public void ShowWinTutorial() => ShowWinWith(finishReward.tutorialReward - SaveLoadManager.data.currency);

    /// <summary>Slides the progress bar away.</summary>
    public void HideProgressAndRestart()
    {
        progressBar?.Hide();
    }

    private void ShowWinWith(float reward)
    {
        isLose = false;
        currency = reward;
        Show();
        winText?.SetActive(true);
        if (normalWin != null)
        {
            string line = string.Format(CultureInfo.InvariantCulture, _winFormat, SaveLoadManager.data.currentLevel);
            normalWin.Value = line;
            if (outlineWin != null) outlineWin.Value = line;
        }
        if (knivesOrder.haveMaxLevel) winKnifeContent?.SetActive(true);
        else fadePanel?.SetActive(false);
        GlobalEventController.LevelWin();
    }

    private void Show()
    {
        hidablePanel.SetActive(true);
        rewardLabel?.SetValue(currency, false);
        animator?.SetTrigger(OpenTrigger);
        HideProgressAndRestart();
    }
}
